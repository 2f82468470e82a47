using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tami.Bench.Audio;

/// <summary>
/// What the sound card played against what the mixer made: the device's file (from the sound
/// library's file-writing backend) and the mixer's own capture, lined up to the sample by
/// cross-correlation. A stretch of digital silence in the device file where the capture has sound
/// is a gap; when the two stop matching the offset is searched again, and each new offset is a
/// restart (the card's stream stopped and started with a shift). What comes after the last sound
/// the device played as mixed is the end of its stream, reported apart from gaps and differences
/// in play: a stream stopped with sound still queued ends on a step, a click.
/// </summary>
internal static class DeviceComparison
{
    private const int Block = 256;
    private const int Window = 2048;
    private const float Audible = 1e-4f;
    private const float Tolerance = 1e-5f;

    public readonly record struct Gap(long CaptureFrame, int Frames);

    /// <summary>Frames that differ, close together (less than a tenth of a second apart): where they start, the span, how many, the largest difference.</summary>
    public readonly record struct Difference(long CaptureFrame, long Span, long Frames, float Largest);

    /// <summary>
    /// How the device's sound ended: the capture's last audible frame, the frames of sound the
    /// device never played at the end (its stream stopped, or its file ended, before them), and
    /// the level the sound stood at where the device stopped (the step a listener hears), and the
    /// frames that differed from there on (what the device played instead: its own stop, silence).
    /// </summary>
    public readonly record struct Ending(long LastSound, long Unplayed, float Step, long FramesDiffering);

    public sealed class Result
    {
        public long InitialOffset { get; init; }

        public long FramesCompared { get; set; }

        /// <summary>Frames that differ during play (before <see cref="End"/>).</summary>
        public long FramesDiffering { get; set; }

        /// <summary>The largest difference during play (before <see cref="End"/>).</summary>
        public float LargestDifference { get; set; }

        public List<Gap> Gaps { get; } = new();

        public List<Difference> Differences { get; } = new();

        public Ending End { get; set; }

        public List<(long CaptureFrame, long Offset)> Restarts { get; } = new();
    }

    /// <summary>Lines up the stereo files; null when no offset within twenty seconds matches.</summary>
    public static Result? Compare(float[] device, float[] capture)
    {
        long deviceFrames = device.Length / 2;
        long captureFrames = capture.Length / 2;
        long onset = FirstSound(capture, 0);
        if (onset < 0)
        {
            return null;
        }
        var left = new float[deviceFrames];
        for (long i = 0; i < left.Length; i++)
        {
            left[i] = device[i * 2];
        }
        long? found = FindOffset(left, capture, onset, 0, -48_000, 20 * 48_000);
        if (found is not long offset)
        {
            return null;
        }
        var result = new Result { InitialOffset = offset };
        long silentRun = 0;
        long silentStart = 0;
        bool runHeard = false;
        // One past the last frame of sound the device played as mixed, and what differed after it.
        long playedTo = 0;
        long differingAfter = 0;
        for (long f = 0; f < captureFrames; f += Block)
        {
            long end = Math.Min(Math.Min(f + Block, captureFrames), deviceFrames - offset);
            if (end <= f)
            {
                break;
            }
            bool matches = true;
            for (long c = Math.Max(f, -offset); c < end; c++)
            {
                long d = c + offset;
                bool deviceSilent = device[d * 2] == 0f && device[(d * 2) + 1] == 0f;
                bool captureHeard = MathF.Abs(capture[c * 2]) > Audible || MathF.Abs(capture[(c * 2) + 1]) > Audible;
                if (deviceSilent)
                {
                    silentStart = silentRun == 0 ? c : silentStart;
                    silentRun++;
                    runHeard |= captureHeard;
                }
                else
                {
                    CloseRun(result, silentStart, silentRun, runHeard);
                    silentRun = 0;
                    runHeard = false;
                }
                float diff = MathF.Max(MathF.Abs(device[d * 2] - capture[c * 2]), MathF.Abs(device[(d * 2) + 1] - capture[(c * 2) + 1]));
                result.FramesCompared++;
                if (diff > Tolerance)
                {
                    result.FramesDiffering++;
                    differingAfter++;
                    matches = false;
                    NoteDifference(result.Differences, c, diff);
                }
                else if (captureHeard)
                {
                    playedTo = c + 1;
                    differingAfter = 0;
                }
            }
            if (!matches && FindOffset(left, capture, f, offset, offset - 4_800, offset + (20 * 48_000)) is long moved && moved != offset)
            {
                result.Restarts.Add((f, moved));
                offset = moved;
            }
        }
        CloseRun(result, silentStart, silentRun, runHeard);
        SplitOffEnd(result, capture, playedTo, differingAfter);
        return result;
    }

    /// <summary>
    /// What follows the last sound the device played as mixed is how its stream ended, not a fault
    /// in play: the gaps and differences there move to <see cref="Result.End"/>.
    /// </summary>
    private static void SplitOffEnd(Result result, float[] capture, long playedTo, long differingAfter)
    {
        result.Gaps.RemoveAll(g => g.CaptureFrame >= playedTo);
        result.FramesDiffering -= differingAfter;
        long left = differingAfter;
        List<Difference> differences = result.Differences;
        while (left > 0 && differences.Count > 0)
        {
            Difference last = differences[^1];
            if (last.CaptureFrame >= playedTo || last.Frames <= left)
            {
                left -= last.Frames;
                differences.RemoveAt(differences.Count - 1);
                continue;
            }
            differences[^1] = last with { Frames = last.Frames - left, Span = playedTo - last.CaptureFrame };
            left = 0;
        }
        result.LargestDifference = 0f;
        foreach (Difference d in differences)
        {
            result.LargestDifference = MathF.Max(result.LargestDifference, d.Largest);
        }
        result.End = EndOf(capture, playedTo, differingAfter);
    }

    private static void NoteDifference(List<Difference> differences, long frame, float diff)
    {
        int last = differences.Count - 1;
        if (last >= 0 && frame - (differences[last].CaptureFrame + differences[last].Span) < 4_800)
        {
            Difference d = differences[last];
            differences[last] = d with { Span = frame - d.CaptureFrame + 1, Frames = d.Frames + 1, Largest = MathF.Max(d.Largest, diff) };
            return;
        }
        differences.Add(new Difference(frame, 1, 1, diff));
    }

    // The capture's sound from the frame where the device stopped playing it.
    private static Ending EndOf(float[] capture, long stopped, long differing)
    {
        long frames = capture.Length / 2;
        long last = frames - 1;
        while (last >= 0 && MathF.Abs(capture[last * 2]) <= Audible && MathF.Abs(capture[(last * 2) + 1]) <= Audible)
        {
            last--;
        }
        float step = 0f;
        for (long f = stopped; f < Math.Min(frames, stopped + 48); f++)
        {
            step = MathF.Max(step, MathF.Max(MathF.Abs(capture[f * 2]), MathF.Abs(capture[(f * 2) + 1])));
        }
        return new Ending(last, Math.Max(0, last + 1 - stopped), step, differing);
    }

    // A run of at least a millisecond of zeros while the mixer made sound.
    private static void CloseRun(Result result, long start, long length, bool heard)
    {
        if (heard && length >= 48)
        {
            result.Gaps.Add(new Gap(start, (int)length));
        }
    }

    private static long FirstSound(float[] capture, long from)
    {
        for (long f = from; f < capture.Length / 2; f++)
        {
            if (MathF.Abs(capture[f * 2]) > 0.01f)
            {
                return f;
            }
        }
        return -1;
    }

    /// <summary>
    /// The device offset in [low, high] nearest <paramref name="near"/> at which the device plays
    /// the capture's window from its first sound after <paramref name="at"/>, sample for sample.
    /// The nearest, because the music repeats bit for bit, so later bars match as well; the
    /// correlation against the window's own energy rules out most offsets before the exact test.
    /// </summary>
    private static long? FindOffset(float[] left, float[] capture, long at, long near, long low, long high)
    {
        long start = FirstSound(capture, at);
        if (start < 0 || (start + Window) * 2 > capture.Length)
        {
            return null;
        }
        var window = new float[Window];
        for (int i = 0; i < Window; i++)
        {
            window[i] = capture[(start + i) * 2];
        }
        double energy = Dot(window, window, 0);
        for (long distance = 0; distance <= Math.Max(near - low, high - near); distance++)
        {
            foreach (long k in distance == 0 ? [near] : new[] { near - distance, near + distance })
            {
                long d = start + k;
                if (k < low || k > high || d < 0 || d + Window > left.Length)
                {
                    continue;
                }
                double score = Dot(window, left, d);
                if (Math.Abs(score - energy) <= energy * 0.001 && Same(window, left, d))
                {
                    return k;
                }
            }
        }
        return null;
    }

    private static bool Same(float[] window, float[] other, long at)
    {
        for (int i = 0; i < window.Length; i++)
        {
            if (MathF.Abs(window[i] - other[at + i]) > Tolerance)
            {
                return false;
            }
        }
        return true;
    }

    private static double Dot(float[] window, float[] other, long at)
    {
        var sum = Vector<float>.Zero;
        int width = Vector<float>.Count;
        var a = new ReadOnlySpan<float>(window);
        var b = new ReadOnlySpan<float>(other, (int)at, window.Length);
        int i = 0;
        for (; i + width <= a.Length; i += width)
        {
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        }
        double total = Vector.Sum(sum);
        for (; i < a.Length; i++)
        {
            total += a[i] * b[i];
        }
        return total;
    }
}
