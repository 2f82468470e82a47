using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>Evaluates a track at a time within its motion.</summary>
internal static class TrackSampler
{
    public static void Sample(AnimationTrack track, float time, bool loop, float length, out Vector4 value, out object? obj)
    {
        obj = null;
        switch (track.kind)
        {
            case TrackKind.LocalPosition:
            case TrackKind.LocalScale:
                if (track.kind == TrackKind.LocalScale && track.curve is not null)
                {
                    float s = track.curve.Evaluate(time);
                    value = new Vector4(s, s, s, 0f);
                    return;
                }
                value = new Vector4(track.x?.Evaluate(time) ?? 0f, track.y?.Evaluate(time) ?? 0f, track.z?.Evaluate(time) ?? 0f, 0f);
                return;
            case TrackKind.Color:
                value = SampleColor(track.colors, time);
                return;
            case TrackKind.Frames:
                value = default;
                object?[]? frames = track.resolvedFrames;
                if (frames is null || frames.Length == 0)
                {
                    return;
                }
                int index = (int)MathF.Floor(time * track.frameRate);
                index = loop && length > 0f ? ((index % frames.Length) + frames.Length) % frames.Length : Math.Clamp(index, 0, frames.Length - 1);
                obj = frames[index];
                return;
            default:
                value = new Vector4(track.curve?.Evaluate(time) ?? 0f, 0f, 0f, 0f);
                return;
        }
    }

    /// <summary>Which axes a transform track writes: bit 0 x, bit 1 y, bit 2 z.</summary>
    public static int Axes(AnimationTrack track)
    {
        if (track.kind == TrackKind.LocalScale && track.curve is not null)
        {
            return 7;
        }
        return (track.x is not null ? 1 : 0) | (track.y is not null ? 2 : 0) | (track.z is not null ? 4 : 0);
    }

    private static Vector4 SampleColor(ColorKey[] keys, float time)
    {
        if (keys.Length == 0)
        {
            return Vector4.One;
        }
        if (time <= keys[0].time)
        {
            return ToVector(keys[0].color);
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                ColorKey a = keys[i - 1];
                ColorKey b = keys[i];
                float span = b.time - a.time;
                float t = span > 0f ? (time - a.time) / span : 1f;
                return Vector4.Lerp(ToVector(a.color), ToVector(b.color), t);
            }
        }
        return ToVector(keys[^1].color);
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
