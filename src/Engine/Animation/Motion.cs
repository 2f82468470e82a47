using System;

namespace Tami.Engine.Animation;

/// <summary>What a state plays: tracks that write values and events that call methods, over a length in seconds.</summary>
[Serializable]
public sealed class Motion
{
    /// <summary>Seconds of one pass; 0 takes the end of the longest track or the latest event.</summary>
    public float length;
    public AnimationTrack[] tracks = Array.Empty<AnimationTrack>();
    public AnimationEvent[] events = Array.Empty<AnimationEvent>();

    internal float ResolveLength()
    {
        if (length > 0f)
        {
            return length;
        }
        float d = 0f;
        for (int i = 0; i < tracks.Length; i++)
        {
            d = MathF.Max(d, tracks[i].Duration);
        }
        for (int i = 0; i < events.Length; i++)
        {
            d = MathF.Max(d, events[i].time);
        }
        return d;
    }
}
