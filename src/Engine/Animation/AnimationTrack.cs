using System;

namespace Tami.Engine.Animation;

/// <summary>One animated value of a motion. Which fields it reads depends on its <see cref="kind"/>.</summary>
[Serializable]
public sealed class AnimationTrack
{
    public TrackKind kind;

    /// <summary>Slash-separated path of a child of the animator's object; empty for the object itself.</summary>
    public string path = string.Empty;

    /// <summary>Type name (or a base type name) of the target component.</summary>
    public string component = string.Empty;

    /// <summary>Field or property of the target component.</summary>
    public string member = string.Empty;

    public AnimationCurve? curve;
    public AnimationCurve? x;
    public AnimationCurve? y;
    public AnimationCurve? z;
    public ColorKey[] colors = Array.Empty<ColorKey>();
    public string[] frames = Array.Empty<string>();
    public float frameRate = 12f;

    /// <summary>Frames turned into objects on first use; shared by every animator.</summary>
    [NonSerialized]
    internal object?[]? resolvedFrames;

    /// <summary>Time of the last key or frame.</summary>
    public float Duration
    {
        get
        {
            float d = 0f;
            d = MathF.Max(d, curve?.Duration ?? 0f);
            d = MathF.Max(d, x?.Duration ?? 0f);
            d = MathF.Max(d, y?.Duration ?? 0f);
            d = MathF.Max(d, z?.Duration ?? 0f);
            if (colors.Length > 0)
            {
                d = MathF.Max(d, colors[^1].time);
            }
            if (frames.Length > 0 && frameRate > 0f)
            {
                d = MathF.Max(d, frames.Length / frameRate);
            }
            return d;
        }
    }
}
