using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Synthesis;

namespace Tami.Bench.Music;

/// <summary>
/// Analyses a capture (`tami --audio-capture out.wav`): sound onsets against the beat grid (the
/// capture's first frame is audio time 0, where the grid starts), first as detected (a couple of
/// milliseconds of detector error), then placed to the frame on the board's own sounds; and the
/// steps at bar boundaries, where loops wrap and sections hand over. `--self-check` first runs the same analysis on a mix
/// built from the sound recipes at known grid frames, one of them deliberately off, and a step
/// planted on one boundary, so the numbers can be read against what the detector itself does.
/// </summary>
public sealed class CaptureBench : IBench
{
    public string Name => "capture";

    public string Description => "onsets of a capture WAV against the beat grid and clicks at bar boundaries: FILE [--bpm 120] [--beats-per-bar 4] [--grid 0.25] [--self-check] [--verbose]";

    private static bool Verbose { get; set; }

    public void Run(string[] args)
    {
        Verbose = Array.IndexOf(args, "--verbose") >= 0;
        double bpm = Option(args, "--bpm", 120);
        int beatsPerBar = (int)Option(args, "--beats-per-bar", 4);
        double grid = Option(args, "--grid", 0.25);
        if (Array.IndexOf(args, "--self-check") >= 0)
        {
            SelfCheck(bpm, beatsPerBar, grid);
        }
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            return;
        }
        AudioClip clip = WavFile.Read(args[0]);
        float[] data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        Console.WriteLine($"{args[0]}: {clip.Samples} frames ({clip.LengthSeconds:F1} s) at {clip.Frequency} Hz");
        Report(CaptureAnalysis.Mono(data, clip.Channels), clip.Frequency, bpm, beatsPerBar, grid, expectedOff: -1, plantedClick: -1);
    }

    private static void Report(float[] mono, int rate, double bpm, int beatsPerBar, double grid, long expectedOff, long plantedClick)
    {
        double beatFrames = 60.0 / bpm * rate;
        double gridFrames = beatFrames * grid;
        List<long> onsets = CaptureAnalysis.Onsets(mono);
        List<double> deviations = CaptureAnalysis.Deviations(onsets, gridFrames);
        // Onsets within an eighth of a grid step belong to a grid point; the rest are echoes and the
        // later layers of sounds, counted but not measured.
        var sorted = new List<double>();
        double worst = 0;
        long worstAt = -1;
        int offGrid = 0;
        for (int i = 0; i < onsets.Count; i++)
        {
            if (onsets[i] == expectedOff)
            {
                continue;
            }
            if (Math.Abs(deviations[i]) > gridFrames / 8)
            {
                offGrid++;
                continue;
            }
            sorted.Add(Math.Abs(deviations[i]));
            if (Math.Abs(deviations[i]) > Math.Abs(worst))
            {
                worst = deviations[i];
                worstAt = onsets[i];
            }
        }
        sorted.Sort();
        if (Verbose)
        {
            for (int i = 0; i < onsets.Count; i++)
            {
                Console.WriteLine($"    onset {onsets[i],9} ({onsets[i] / (double)rate,8:F4} s) {deviations[i],8:F1}");
            }
        }
        Console.WriteLine($"  onsets: {onsets.Count}; {sorted.Count} within an eighth of a grid step of {grid} beat ({gridFrames:F1} frames), {offGrid} further off (echoes, later layers of a sound)");
        if (sorted.Count > 0)
        {
            Console.WriteLine($"    on the grid: |deviation| median {sorted[sorted.Count / 2]:F1}, 95th percentile {sorted[(int)(sorted.Count * 0.95)]:F1}, largest {worst:F1} frames (at {worstAt / (double)rate:F4} s)");
        }
        Placed(mono, rate, onsets, gridFrames, expectedOff);
        if (expectedOff >= 0)
        {
            int found = onsets.FindIndex(o => Math.Abs(o - expectedOff) < 64);
            Console.WriteLine(found >= 0
                ? $"    the planted late onset was found {deviations[found]:F1} frames off the grid"
                : "    the planted late onset was NOT found");
        }
        var steps = CaptureAnalysis.BoundarySteps(mono, beatFrames * beatsPerBar);
        double ratio = 0;
        long at = -1;
        foreach ((long frame, double step, double r) in steps)
        {
            if (frame != plantedClick && r > ratio)
            {
                ratio = r;
                at = frame;
            }
        }
        int clicks = steps.FindAll(s => s.Ratio > 1 && s.Frame != plantedClick).Count;
        Console.WriteLine($"  bar boundaries: {steps.Count}; largest step across one / largest step within 5 ms around it: {ratio:F2} (bar at {at / (double)rate:F1} s); boundaries that stand out (> 1): {clicks}");
        if (plantedClick >= 0)
        {
            var planted = steps.Find(s => s.Frame == plantedClick);
            Console.WriteLine($"    the planted click scores {planted.Ratio:F2}");
        }
    }

    /// <summary>Onsets placed to the frame on the board's own sounds, and their distance from the grid.</summary>
    private static void Placed(float[] mono, int rate, List<long> onsets, double gridFrames, long expectedOff)
    {
        var templates = new OnsetTemplates("content", rate);
        var deviations = new List<double>();
        double worst = 0;
        long worstAt = -1;
        string worstName = string.Empty;
        foreach (long onset in onsets)
        {
            long at = templates.Place(mono, onset, out string name, out double score);
            if (at < 0)
            {
                continue;
            }
            double deviation = at - (Math.Round(at / gridFrames) * gridFrames);
            if (Verbose)
            {
                Console.WriteLine($"    placed {at,9} ({at / (double)rate,8:F4} s) on '{name}' (match {score:F2}): {deviation,7:F1}");
            }
            if (Math.Abs(at - expectedOff) < 64)
            {
                Console.WriteLine($"    the planted late onset, placed on '{name}' (match {score:F2}): {deviation:F1} frames off the grid");
                continue;
            }
            if (Math.Abs(deviation) > gridFrames / 8)
            {
                continue;
            }
            deviations.Add(Math.Abs(deviation));
            if (Math.Abs(deviation) > Math.Abs(worst) || worstAt < 0)
            {
                worst = deviation;
                worstAt = at;
                worstName = name;
            }
        }
        deviations.Sort();
        Console.WriteLine(deviations.Count == 0
            ? $"    placed on the board's {templates.Count} sounds: none matched"
            : $"    placed on the board's {templates.Count} sounds: {deviations.Count} onsets, |deviation| median {deviations[deviations.Count / 2]:F1}, largest {worst:F1} frames ('{worstName}' at {worstAt / (double)rate:F4} s)");
    }

    /// <summary>Known onsets from the real recipes, exactly on the grid except one 40 frames late, and a step planted on bar 3.</summary>
    private static void SelfCheck(double bpm, int beatsPerBar, double grid)
    {
        const int rate = 48000;
        SoundBank bank = SoundBank.Load(Path.Combine("content", "sounds"), rate);
        double gridFrames = 60.0 / bpm * rate * grid;
        int length = rate * 20;
        var mono = new float[length];
        var names = new List<string>(bank.Names);
        var random = new Random(7);
        long late = -1;
        int count = 0;
        for (long g = 8; g * gridFrames < length - rate; g += 1 + random.Next(3))
        {
            long start = (long)Math.Round(g * gridFrames);
            if (count == 20)
            {
                start += 40;
                late = start;
            }
            AudioClip clip = bank.Get(names[count % names.Count]);
            var data = new float[clip.Samples * clip.Channels];
            clip.GetData(data, 0);
            for (int i = 0; i < clip.Samples && start + i < length; i++)
            {
                mono[start + i] += 0.5f * data[i * clip.Channels];
            }
            count++;
        }
        long click = (long)Math.Round(3 * beatsPerBar * 60.0 / bpm * rate);
        for (long i = click; i < length; i++)
        {
            mono[i] += 0.05f;
        }
        Console.WriteLine($"self-check: {count} sounds from content/sounds on the grid, one 40 frames late, a step of 0.05 at bar 3");
        Report(mono, rate, bpm, beatsPerBar, grid, late, click);
    }

    private static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }
}
