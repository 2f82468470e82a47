using System;
using System.Collections.Generic;

namespace Tami.Bench.Music;

/// <summary>
/// Finds where sounds begin in a mix and how far each lies from a beat grid, and how large the
/// sample step at each bar boundary (where loops wrap and sections hand over) is compared with
/// the steps around it.
/// </summary>
internal static class CaptureAnalysis
{
    private const int Frame = 128;
    private const int History = 8;
    private const double Rise = 3.0;
    private const double Floor = 1e-9;


    /// <summary>
    /// Frames at which the high-frequency energy of the mix jumps: a block of 128 frames holding three
    /// times the energy of the loudest of the eight before it marks an onset, which is then placed on
    /// the frame where the energy above the background starts to accumulate.
    /// </summary>
    public static List<long> Onsets(float[] mono)
    {
        // The second difference: steep enough to lift attacks out of the pads and drones under them.
        var d = new double[mono.Length];
        for (int i = 2; i < mono.Length; i++)
        {
            double bend = mono[i] - (2 * mono[i - 1]) + mono[i - 2];
            d[i] = bend * bend;
        }
        int blocks = d.Length / Frame;
        var energy = new double[blocks];
        for (int j = 0; j < blocks; j++)
        {
            double e = 0;
            for (int i = j * Frame; i < (j + 1) * Frame; i++)
            {
                e += d[i];
            }
            energy[j] = e / Frame;
        }
        var onsets = new List<long>();
        for (int j = History; j + 1 < blocks; j++)
        {
            double before = 0;
            for (int k = j - History; k < j; k++)
            {
                before = Math.Max(before, energy[k]);
            }
            double after = Math.Max(energy[j], energy[j + 1]);
            if (after < Rise * before + Floor || (onsets.Count > 0 && (j * Frame) - onsets[^1] < History * Frame))
            {
                continue;
            }
            // Change point over this block and the one before: where energy above a level just over the
            // background starts to accumulate (attacks ramp up, so a level low between before and after).
            double mid = before + ((after - before) * 0.1);
            double run = 0;
            double least = 0;
            int at = (j - 1) * Frame;
            for (int i = (j - 1) * Frame; i < (j + 1) * Frame; i++)
            {
                run += d[i] - mid;
                if (run < least)
                {
                    least = run;
                    at = i + 1;
                }
            }
            onsets.Add(at);
            j++;
        }
        return onsets;
    }

    /// <summary>Each onset's signed distance in frames from the nearest point of a grid of <paramref name="gridFrames"/>.</summary>
    public static List<double> Deviations(List<long> onsets, double gridFrames)
    {
        var deviations = new List<double>(onsets.Count);
        foreach (long onset in onsets)
        {
            double k = Math.Round(onset / gridFrames);
            deviations.Add(onset - (k * gridFrames));
        }
        return deviations;
    }

    /// <summary>
    /// For every bar boundary: the step between the two frames on either side of it, divided by the
    /// largest step within 5 ms around it. A click stands out above 1; a smooth join stays below.
    /// </summary>
    public static List<(long Frame, double Step, double Ratio)> BoundarySteps(float[] mono, double barFrames)
    {
        const int around = 240;
        var result = new List<(long, double, double)>();
        for (int bar = 1; ; bar++)
        {
            long b = (long)Math.Round(bar * barFrames);
            if (b + around >= mono.Length)
            {
                break;
            }
            double step = Math.Abs(mono[b] - mono[b - 1]);
            double local = 0;
            for (long i = b - around; i < b + around; i++)
            {
                if (i != b)
                {
                    local = Math.Max(local, Math.Abs(mono[i] - mono[i - 1]));
                }
            }
            result.Add((b, step, local > 0 ? step / local : step > 0 ? double.PositiveInfinity : 0));
        }
        return result;
    }

    public static float[] Mono(float[] interleaved, int channels)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float s = 0;
            for (int c = 0; c < channels; c++)
            {
                s += interleaved[(i * channels) + c];
            }
            mono[i] = s / channels;
        }
        return mono;
    }
}
