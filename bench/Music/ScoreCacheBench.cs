using System;
using System.Diagnostics;
using System.IO;
using System.Runtime;
using Tami.Engine.Audio.Music;

namespace Tami.Bench.Music;

/// <summary>
/// Renders every score into an empty disk cache one after another on one thread, as the background
/// thread of a first start does: time, bytes allocated, collections and the time the collector held
/// every thread (the mixer's too) for each score, and the process's peak resident memory at the end.
/// </summary>
public sealed class ScoreCacheBench : IBench
{
    public string Name => "score-cache";

    public string Description => "every score rendered into an empty disk cache on one thread: time, bytes allocated, collections and pauses per score, peak RSS";

    public void Run(string[] args)
    {
        string content = args.Length > 0 ? args[0] : "content";
        const int rate = 48000;
        string folder = Path.Combine(content, "music");
        string[] files = Directory.GetFiles(folder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        string cache = Path.Combine(Path.GetTempPath(), $"tami-score-cache-{Environment.ProcessId}");
        var library = new ScoreLibrary(rate, cache, Path.Combine(folder, "instruments"), Path.Combine(content, "sounds"));
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        ScoreRenderer.Sequential = true;
        long allAllocated = GC.GetTotalAllocatedBytes(true);
        int[] allCounts = Counts();
        TimeSpan allPaused = GC.GetTotalPauseDuration();
        var total = Stopwatch.StartNew();
        try
        {
            foreach (string file in files)
            {
                Score score = library.Load(file);
                var watch = Stopwatch.StartNew();
                long allocated = GC.GetTotalAllocatedBytes(true);
                int[] counts = Counts();
                TimeSpan paused = GC.GetTotalPauseDuration();
                string key = $"{score.Name}-bench";
                ScoreCache.Render(cache, key, score, rate);
                Console.WriteLine(
                    $"{score.Name,-10} {watch.Elapsed.TotalMilliseconds,6:F0} ms  {(GC.GetTotalAllocatedBytes(true) - allocated) / (1024.0 * 1024.0),7:F1} MB allocated  " +
                    $"collections {Since(counts)}  paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds,5:F0} ms  cache file {new FileInfo(Path.Combine(cache, key + ".f32")).Length / (1024 * 1024)} MB");
            }
        }
        finally
        {
            ScoreRenderer.Sequential = false;
            Directory.Delete(cache, recursive: true);
        }
        Console.WriteLine(
            $"all scores: {total.Elapsed.TotalMilliseconds:F0} ms, {(GC.GetTotalAllocatedBytes(true) - allAllocated) / (1024.0 * 1024.0):F0} MB allocated, " +
            $"collections {Since(allCounts)}, paused {(GC.GetTotalPauseDuration() - allPaused).TotalMilliseconds:F0} ms, peak RSS {PeakRssMb()} MB");
    }

    private static int[] Counts() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    private static string Since(int[] before)
    {
        int[] now = Counts();
        return $"{now[0] - before[0]}/{now[1] - before[1]}/{now[2] - before[2]} (gen0/1/2)";
    }

    private static long PeakRssMb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
            }
        }
        return -1;
    }
}
