using System;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// A colour over 0..1 made of colour keys and, separately, alpha keys, each sorted by time. Before
/// the first key and after the last the end key's value holds; no keys means white, opaque.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };
    public GradientMode mode;

    /// <summary>
    /// Replaces both key lists with copies of the given keys, sorted by time. The gradient's own arrays
    /// are reused when the counts stay the same, so writing edited keys back each frame allocates nothing.
    /// </summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = CopyInto(colorKeys, colors);
        alphaKeys = CopyInto(alphaKeys, alphas);
    }

    private static T[] CopyInto<T>(T[] own, T[] given) where T : struct, IGradientKey
    {
        T[] target = own is not null && own.Length == given.Length ? own : new T[given.Length];
        if (!ReferenceEquals(target, given))
        {
            Array.Copy(given, target, given.Length);
        }
        // Insertion sort: a handful of keys, usually already in order.
        for (int i = 1; i < target.Length; i++)
        {
            T key = target[i];
            int j = i - 1;
            while (j >= 0 && target[j].Time > key.Time)
            {
                target[j + 1] = target[j];
                j--;
            }
            target[j + 1] = key;
        }
        return target;
    }

    public Color Evaluate(float t)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        GradientColorKey[] ck = colorKeys;
        if (ck is { Length: > 0 })
        {
            int i = Locate(ck, t, out float f);
            Color c0 = ck[i].color;
            Color c1 = ck[Math.Min(i + 1, ck.Length - 1)].color;
            r = c0.R + ((c1.R - c0.R) * f);
            g = c0.G + ((c1.G - c0.G) * f);
            b = c0.B + ((c1.B - c0.B) * f);
        }
        GradientAlphaKey[] ak = alphaKeys;
        if (ak is { Length: > 0 })
        {
            int i = Locate(ak, t, out float f);
            float a0 = ak[i].alpha;
            a = a0 + ((ak[Math.Min(i + 1, ak.Length - 1)].alpha - a0) * f);
        }
        return new Color(r, g, b, a);
    }

    /// <summary>The key at or before t and the blend towards the next one (0 in fixed mode).</summary>
    private int Locate<T>(T[] keys, float t, out float f) where T : struct, IGradientKey
    {
        f = 0f;
        if (t <= keys[0].Time)
        {
            return 0;
        }
        for (int k = 0; k < keys.Length - 1; k++)
        {
            float t0 = keys[k].Time;
            float t1 = keys[k + 1].Time;
            if (t < t1)
            {
                f = mode == GradientMode.Fixed || t1 <= t0 ? 0f : (t - t0) / (t1 - t0);
                return k;
            }
        }
        return keys.Length - 1;
    }
}
