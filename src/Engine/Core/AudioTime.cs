using System;

namespace Engine;

/// <summary>
/// The audio clock the game reads. The host installs the mixer; until then (and in tests) a
/// stepped clock that only moves when told stands in.
/// </summary>
public static class AudioTime
{
    private static IAudioTimeSource _source = new SteppedAudioTime();

    public static IAudioTimeSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static double DspTime => _source.DspTime;

    public static int OutputSampleRate => _source.OutputSampleRate;
}
