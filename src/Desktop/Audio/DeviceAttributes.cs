using System;

namespace Tami.Desktop.Audio;

/// <summary>
/// The attribute list a context is created with: our sample rate and, as a refresh rate, the
/// mixing period we want. OpenAL Soft takes the rate from it but keeps the period from its
/// settings file (see <see cref="DeviceSettings"/>); other implementations take both.
/// </summary>
public static class DeviceAttributes
{
    public const int Frequency = 0x1007;
    public const int Refresh = 0x1008;

    /// <summary>Pairs of attribute and value, ending in 0. A period of 0 or less leaves the library's refresh.</summary>
    public static int[] Build(int sampleRate, int periodFrames)
    {
        if (periodFrames <= 0)
        {
            return [Frequency, sampleRate, 0];
        }
        return [Frequency, sampleRate, Refresh, RefreshFor(sampleRate, periodFrames), 0];
    }

    /// <summary>Updates a second, rounded up so that no update is longer than the period.</summary>
    public static int RefreshFor(int sampleRate, int periodFrames) => (sampleRate + periodFrames - 1) / periodFrames;

    /// <summary>The frames of one update at the refresh rate a library reports (rounded up: the most it mixes at once).</summary>
    public static int UpdateFrames(int sampleRate, int refresh, int fallback) =>
        refresh > 0 ? (sampleRate + refresh - 1) / refresh : Math.Max(1, fallback);
}
