using System;

namespace Tami.Engine.Timing;

/// <summary>
/// The audio output clock as the game sees it: the time of the sample being heard, the output
/// sample rate, and a notification when the output configuration changed.
/// </summary>
public interface IAudioTimeSource
{
    /// <summary>Seconds of audio heard so far; advances in whole blocks.</summary>
    double DspTime { get; }

    int OutputSampleRate { get; }

    /// <summary>Raised after the output configuration changed; the argument tells whether the device changed.</summary>
    event Action<bool>? ConfigurationChanged;
}
