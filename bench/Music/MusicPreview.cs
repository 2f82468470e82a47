using System;
using System.Diagnostics;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;

namespace Tami.Bench.Music;

/// <summary>
/// Renders every score section to WAV (each looped twice, so the seam can be heard and seen) and
/// reports render time, length in bars, peak and the jump across the loop point.
/// </summary>
public sealed class MusicPreview : IBench
{
    public string Name => "music";

    public string Description => "render the scores to OUT_DIR [CONTENT_DIR] as WAV files, with timings and loop seams";

    public void Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "out/music";
        string content = args.Length > 1 ? args[1] : "content";
        const int rate = 48000;
        Directory.CreateDirectory(output);
        string folder = Path.Combine(content, "music");
        string[] files = Directory.GetFiles(folder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        var library = new ScoreLibrary(rate, null, Path.Combine(folder, "instruments"), Path.Combine(content, "sounds"));
        var total = Stopwatch.StartNew();
        foreach (string file in files)
        {
            var watch = Stopwatch.StartNew();
            long allocated = GC.GetTotalAllocatedBytes(true);
            Score score = library.Load(file);
            AudioClip[] clips = library.Clips(file);
            // The library's clips are deferred; the first one's samples render the whole score.
            clips[0].Prepare();
            double ms = watch.Elapsed.TotalMilliseconds;
            double mb = (GC.GetTotalAllocatedBytes(true) - allocated) / (1024.0 * 1024.0);
            Console.WriteLine($"{score.Name}: rendered in {ms:F0} ms, {mb:F0} MB allocated");
            for (int i = 0; i < clips.Length; i++)
            {
                ScoreSection section = score.Sections[i];
                AudioClip clip = clips[i];
                bool whole = clip.Samples == score.BarFrames(rate, section.Bars);
                Console.WriteLine(
                    $"  {section.Name,-8} {section.Bars,3} bars {clip.Samples,8} frames (whole bars: {whole})  peak {ClipStats.PeakDb(clip),6:F1} dBFS  " +
                    $"rms {ClipStats.RmsDb(clip),6:F1} dBFS  seam jump {ClipStats.SeamJump(clip):F4} (largest step inside {ClipStats.LargestStep(clip):F4})");
                AudioClip twice = section.Loop ? ClipStats.Repeat(clip, 2) : clip;
                WavFile.Write(Path.Combine(output, $"{score.Name}-{section.Name}.wav"), twice, WavSampleFormat.Float32);
            }
        }
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"all scores: {total.Elapsed.TotalMilliseconds:F0} ms, peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB");
    }
}
