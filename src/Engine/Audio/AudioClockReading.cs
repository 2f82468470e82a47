namespace Tami.Engine.Audio;

/// <summary>One consistent reading of the output clock, as published after a mixed block.</summary>
public readonly record struct AudioClockReading(
    long HeardFrame,
    double DspTime,
    long Timestamp,
    int LatencyFrames,
    int SampleRate)
{
    /// <summary>Seconds between the newest mixed sample and the one being heard.</summary>
    public double LatencySeconds => SampleRate > 0 ? LatencyFrames / (double)SampleRate : 0;
}
