using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Tami.Desktop.Video;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Timing;
using Tami.Engine.Video;

namespace Tami.Bench.Video;

/// <summary>
/// The shipped intermission film through the ffmpeg decoder: what preparing and each picture cost on
/// the decode thread, then the film played in the frame loop paced to real time, measuring the main
/// thread's bytes per frame and how far the shown picture's time lies from the heard sample.
/// </summary>
public sealed class VideoBench : IBench
{
    public string Name => "video";

    public string Description => "the intermission film via ffmpeg: decode cost per picture, bytes per frame and A/V offset in paced playback [SECONDS]";

    public void Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        string root = ContentLoader.FindRoot(AppContext.BaseDirectory);
        string film = Path.Combine(root, "films", "Intermission1.webm");
        FfmpegDecoder decoder = FfmpegDecoder.Find() ?? throw new InvalidOperationException("no ffmpeg on PATH");
        Decode(decoder, film);
        Play(decoder, root, seconds);
    }

    private static void Decode(FfmpegDecoder decoder, string film)
    {
        using IVideoReader reader = decoder.Open(film);
        var watch = Stopwatch.StartNew();
        VideoInfo info = reader.Prepare(48000);
        double prepare = watch.Elapsed.TotalMilliseconds;
        var picture = new byte[info.FrameBytes];
        watch.Restart();
        reader.Start(0);
        long frames = 0;
        while (reader.ReadFrame(picture))
        {
            frames++;
        }
        double decode = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"film: {info.Width}x{info.Height}, {info.FrameRate} fps, {info.FrameCount} frames, {info.Length:0.00} s, sound {info.Sound?.Samples} frames");
        Console.WriteLine($"prepare (probe + whole sound track): {prepare:0} ms; pictures: {frames} in {decode:0} ms = {decode / frames:0.00} ms per picture ({frames / info.Length * (decode / frames) / 10:0.0} % of one core's real time at {info.FrameRate} fps)");
    }

    private static void Play(FfmpegDecoder decoder, string root, double seconds)
    {
        Runtime.Reset();
        EngineLog.Enabled = false;
        AudioSystem.InstallClock();
        VideoSystem.Decoder = decoder;
        VideoSystem.ContentRoot = root;
        var go = new GameObject("Film");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        player.url = "films/Intermission1.webm";
        player.isLooping = true;
        go.SetActive(true);

        var loop = new HeadlessLoop(1.0 / 60.0);
        var wall = Stopwatch.StartNew();
        while (!player.IsPlaying && wall.Elapsed.TotalSeconds < 10)
        {
            Pace(loop, wall);
        }
        if (!player.IsPlaying)
        {
            throw new InvalidOperationException("the film did not start: " + player.Failure);
        }
        // Warm-up: the first pictures, the texture, the ring's first laps.
        double warmEnd = wall.Elapsed.TotalSeconds + 2;
        while (wall.Elapsed.TotalSeconds < warmEnd)
        {
            Pace(loop, wall);
        }
        long frames = 0, late = 0, loops = 0;
        double worst = 0;
        player.LoopPointReached += _ => loops++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        double end = wall.Elapsed.TotalSeconds + seconds;
        while (wall.Elapsed.TotalSeconds < end)
        {
            Pace(loop, wall);
            frames++;
            double heard = player.Time;
            double shownStart = player.ShownFrame / player.FrameRate;
            double shownEnd = (player.ShownFrame + 1) / player.FrameRate;
            // Zero while the heard sample lies inside the shown picture's time.
            double offset = heard < shownStart ? shownStart - heard : heard >= shownEnd ? heard - shownEnd : 0;
            // A microsecond of slack: frame times are whole multiples of the frame length, the heard time a sum of blocks.
            if (offset > 1e-6)
            {
                late++;
            }
            worst = Math.Max(worst, offset);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"paced playback: {seconds:0} s, {frames} frames at 60 per second, {loops} loop(s) of the film, decoder at {player.FramesDecoded} pictures");
        Console.WriteLine($"main thread: {bytes / (double)frames:0.##} bytes per frame; frames whose picture did not hold the heard sample: {late}; largest offset {worst * 1e6:0.###} us");
        VideoSystem.Decoder = null;
        Runtime.Reset();
        EngineLog.Enabled = true;
    }

    private static void Pace(HeadlessLoop loop, Stopwatch wall)
    {
        loop.Frame();
        double ahead = Time.UnscaledTimeAsDouble - wall.Elapsed.TotalSeconds;
        if (ahead > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
