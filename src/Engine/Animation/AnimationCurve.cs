using System;
using System.Collections.Generic;

namespace Tami.Engine.Animation;

/// <summary>
/// A float curve through keys, evaluated by cubic Hermite interpolation between neighbouring keys.
/// Before the first and after the last key the end values are held. An infinite tangent makes the
/// segment a step (the left value holds until the next key).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve()
    {
        keys = Array.Empty<Keyframe>();
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys);
    }

    public int Length => keys.Length;

    /// <summary>Time of the last key, or 0 for an empty curve.</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    public Keyframe this[int index] => keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public void AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keys) { key };
        keys = Sorted(list.ToArray());
    }

    public float Evaluate(float time)
    {
        Keyframe[] k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }
        if (time <= k[0].Time || k.Length == 1)
        {
            return k[0].Value;
        }
        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }
        // Binary search for the segment [a, b] that holds time.
        int a = 0;
        int b = k.Length - 1;
        while (b - a > 1)
        {
            int mid = (a + b) >> 1;
            if (k[mid].Time <= time)
            {
                a = mid;
            }
            else
            {
                b = mid;
            }
        }
        Keyframe k0 = k[a];
        Keyframe k1 = k[b];
        float dt = k1.Time - k0.Time;
        if (dt <= 0f)
        {
            return k1.Value;
        }
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return k0.Value;
        }
        float t = (time - k0.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2f * t3) - (3f * t2) + 1f;
        float h10 = t3 - (2f * t2) + t;
        float h01 = (-2f * t3) + (3f * t2);
        float h11 = t3 - t2;
        return (h00 * k0.Value) + (h10 * dt * k0.OutTangent) + (h01 * k1.Value) + (h11 * dt * k1.InTangent);
    }

    private static Keyframe[] Sorted(Keyframe[] input)
    {
        var copy = (Keyframe[])input.Clone();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
