using System;

namespace Tami.Engine.Timing;

/// <summary>
/// The audio clock the game reads: the installed mixer's, unless a test puts a stepped clock
/// (which only moves when told) in its place.
/// </summary>
public static class AudioTime
{
    private static IAudioTimeSource _source = Audio.MixerTimeSource.Instance;

    public static void UseMixer() => _source = Audio.MixerTimeSource.Instance;

    public static IAudioTimeSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static double DspTime => _source.DspTime;

    public static int OutputSampleRate => _source.OutputSampleRate;
}
