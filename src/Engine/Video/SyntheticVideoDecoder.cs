using System;
using System.Collections.Generic;

namespace Tami.Engine.Video;

/// <summary>
/// The headless decoder: every path opens a made-up film whose frame n is filled with n (red the low
/// byte, green the high byte) and whose sound is silence with a one-sample click at each of
/// <see cref="ClickTimes"/>. Paths listed in <see cref="Missing"/> fail to prepare, as a missing file would.
/// </summary>
public sealed class SyntheticVideoDecoder : IVideoDecoder
{
    public int Width { get; init; } = 16;

    public int Height { get; init; } = 9;

    public double FrameRate { get; init; } = 30;

    public long FrameCount { get; init; } = 300;

    public IReadOnlyList<double> ClickTimes { get; init; } = Array.Empty<double>();

    public ISet<string> Missing { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The frame number a picture of this decoder shows.</summary>
    public static long FrameOf(ReadOnlySpan<byte> rgba) => rgba[0] | (rgba[1] << 8);

    public IVideoReader Open(string path) => new SyntheticVideoReader(this, path);
}
