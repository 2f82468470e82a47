using Tami.Engine.Audio;

namespace Tami.Game.Audio;

/// <summary>Clip lengths and remaining play time.</summary>
public static class AudioExtensions
{
    public static double LengthDouble(this AudioClip clip) => (double)clip.Samples / (double)clip.Frequency;

    public static float Duration(this AudioSource source) => (source.Clip?.Length ?? 0f) / source.Pitch;

    public static float RestDuration(this AudioSource source) => ((source.Clip?.Length ?? 0f) - source.Time) / source.Pitch;

    public static double TimeLeft(this AudioSource source)
    {
        AudioClip? clip = source.Clip;
        return clip is null ? 0 : (double)(clip.Samples - source.TimeSamples) / (double)clip.Frequency;
    }
}
