using Tami.Engine.Audio;

namespace Tami.Desktop.Audio;

/// <summary>How the executable wants its sound: from the command line (--headless, --mute, --audio-capture).</summary>
public sealed record AudioHostOptions
{
    public AudioConfiguration Configuration { get; init; } = AudioConfiguration.Default;

    /// <summary>No device at all: an offline renderer advanced by the frame loop.</summary>
    public bool Headless { get; init; }

    /// <summary>Nothing is sent to the card; the clock still runs in real time.</summary>
    public bool Mute { get; init; }

    /// <summary>
    /// The sound library's own mixing period in frames (two of them buffered). Its default (20 ms,
    /// three times) alone costs 40 ms of latency; half a block keeps the whole path near 25 ms
    /// with the queue at its usual depth. 0 keeps the library's default. A period the user set in
    /// their own settings file is kept.
    /// </summary>
    public int DevicePeriodFrames { get; init; } = 128;

    /// <summary>When set, everything mixed is also written to this WAV file (32-bit float).</summary>
    public string? CapturePath { get; init; }
}
