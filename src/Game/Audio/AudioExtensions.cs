using System;
using Tami.Engine.Audio;

namespace Tami.Game.Audio;

/// <summary>Clip lengths, remaining play time and decibel conversion.</summary>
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

    public static float LinearToDecibel(float linear) => linear == 0f ? -80f : 20f * MathF.Log10(linear);

    public static float LinearToDecibel(float linear, float factor) => linear == 0f ? -80f : factor * MathF.Log10(linear);

    public static float DecibelToLinear(float dB) => MathF.Pow(10f, dB / 20f);
}
