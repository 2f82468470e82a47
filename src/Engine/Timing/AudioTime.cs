using System;

namespace Tami.Engine.Timing;

/// <summary>
/// The audio clock the game reads. The audio system installs the mixer's at boot; a test may put
/// a stepped clock (which only moves when told) in its place.
/// </summary>
public static class AudioTime
{
    private static IAudioTimeSource? _source;

    public static IAudioTimeSource Source
    {
        get => _source ?? throw new InvalidOperationException("No audio clock is installed: the engine's boot installs the mixer's");
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static double DspTime => Source.DspTime;

    public static int OutputSampleRate => Source.OutputSampleRate;
}
