using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Synthesis;

namespace Tami.Bench.Audio;

/// <summary>
/// A minute of a busy board's sounds, mixed on a thread of its own while the main thread keeps
/// scheduling. Pass 1 plays the real clips and measures the cost per block and the bytes the
/// audio thread allocates. Pass 2 replays the same requests with one-sample impulses and checks
/// the captured output: every frame must hold exactly the number of sounds due on it.
/// </summary>
public static class AudioBench
{
    private const int Rate = 48000;
    private const double FrameSeconds = 1.0 / 60;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        int block = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 256;
        string content = args.Length > 2 ? args[2] : Path.Combine("content", "sounds");
        var config = AudioConfiguration.Default with { BlockSize = block };
        if (args.Length > 3)
        {
            config = config with { RealVoices = int.Parse(args[3], CultureInfo.InvariantCulture) };
        }
        List<BusyBoard.Request> requests = BusyBoard.Build(seconds, seed: 7);

        Console.WriteLine($"busy board: {requests.Count} sounds over {seconds} s ({requests.Count / seconds:F0} per second), block {block} frames, {config.RealVoices} real voices");
        SoundBank bank = SoundBank.Load(content, Rate);
        AudioClip[][] clips = RealClips(bank);
        Result cost = Drive(config, requests, seconds, clips, capture: null);
        ReportCost(cost, block);

        var impulse = AudioClip.Wrap("impulse", new[] { 1f }, 1, Rate);
        var impulses = new[] { new[] { impulse }, Fill(impulse, 6), new[] { impulse }, Fill(impulse, 3) };
        var capture = new CaptureBuffer((long)(seconds * Rate) + 2 * block);
        Result accuracy = Drive(config, requests, seconds, impulses, capture);
        return ReportAccuracy(accuracy, requests, capture) && cost.AllocatedBytes == 0 ? 0 : 1;
    }

    private static Result Drive(AudioConfiguration config, List<BusyBoard.Request> requests, double seconds, AudioClip[][] clips, CaptureBuffer? capture)
    {
        using var engine = new AudioEngine(config);
        var mixer = new AudioMixer("Main");
        AudioMixerGroup music = mixer.AddGroup("Music", volumeDb: -6);
        // The impulse pass keeps unit gain so the captured samples count the sounds exactly.
        AudioMixerGroup effects = mixer.AddGroup("Effects", volumeDb: capture is null ? -3 : 0);
        engine.AddMixer(mixer);
        engine.Tap = capture;
        int blocks = (int)(seconds * config.SampleRate / config.BlockSize) + 8;
        var device = new PacedRenderThread(blocks, warmupBlocks: config.SampleRate / config.BlockSize);
        engine.SetDevice(device);
        if (capture is null)
        {
            // The game's output limiter is part of the cost; the impulse pass must see unlimited sums.
            engine.SetLimiter(-1f);
            // A looping bed under the effects, like the level's music.
            engine.Play(clips[1][0], new VoiceStart { Loop = true, Group = music, Volume = 0.5f });
        }

        var start = new VoiceStart { Group = effects };
        int next = 0;
        long mainAllocated = 0;
        long mainAllocatedFrom = 0;
        for (int frame = 0; frame * FrameSeconds < seconds; frame++)
        {
            double now = frame * FrameSeconds;
            long target = (long)Math.Round((now + FrameSeconds) * config.SampleRate);
            device.Advance(target);
            if (frame == 60)
            {
                mainAllocatedFrom = GC.GetAllocatedBytesForCurrentThread();
            }
            // Requests of this frame go in while the audio thread mixes it.
            while (next < requests.Count && requests[next].RequestedAt < now + FrameSeconds)
            {
                BusyBoard.Request r = requests[next++];
                AudioClip[] set = clips[(int)r.Kind];
                AudioClip clip = set[r.Variant % set.Length];
                if (double.IsNaN(r.StartAt))
                {
                    if (capture is null)
                    {
                        engine.Play(clip, start);
                    }
                }
                else
                {
                    engine.PlayScheduled(clip, start, r.StartAt);
                }
            }
            engine.Update();
            device.WaitFor(target, config.BlockSize);
        }
        if (mainAllocatedFrom != 0)
        {
            mainAllocated = GC.GetAllocatedBytesForCurrentThread() - mainAllocatedFrom;
        }
        engine.Update();
        engine.DetachDevice();
        return new Result(device.BlockTicks.ToArray(), device.AllocatedBytes, mainAllocated, engine.LateStarts, engine.DroppedVoices, engine.VoicesFadedToVirtual);
    }

    private static void ReportCost(Result r, int block)
    {
        long[] ticks = (long[])r.BlockTicks.Clone();
        Array.Sort(ticks);
        double Micros(long t) => t * 1e6 / Stopwatch.Frequency;
        double mean = 0;
        foreach (long t in ticks)
        {
            mean += Micros(t);
        }
        mean /= Math.Max(1, ticks.Length);
        double budget = block * 1e6 / Rate;
        Console.WriteLine($"mixer cost per block ({ticks.Length} blocks after 1 s warm-up): mean {mean:F1} us, median {Micros(ticks[ticks.Length / 2]):F1} us, p99 {Micros(ticks[(int)(ticks.Length * 0.99)]):F1} us, max {Micros(ticks[^1]):F1} us; block lasts {budget:F0} us (mean load {100 * mean / budget:F2} %)");
        Console.WriteLine($"bytes allocated on the audio thread after warm-up: {r.AllocatedBytes} (must be 0)");
        Console.WriteLine($"bytes allocated on the main thread while scheduling (after 1 s): {r.MainAllocatedBytes}");
        Console.WriteLine($"voices dropped for want of a slot: {r.Dropped}; sounding voices that turned virtual (each faded over 64 frames, none cut): {r.FadedToVirtual}");
    }

    private static bool ReportAccuracy(Result r, List<BusyBoard.Request> requests, CaptureBuffer capture)
    {
        var expected = new Dictionary<long, int>();
        int scheduled = 0;
        foreach (BusyBoard.Request q in requests)
        {
            if (double.IsNaN(q.StartAt))
            {
                continue;
            }
            long frame = (long)Math.Round(q.StartAt * Rate, MidpointRounding.AwayFromZero);
            expected[frame] = expected.TryGetValue(frame, out int n) ? n + 1 : 1;
            scheduled++;
        }
        long wrongFrames = 0;
        long maxError = 0;
        float[] left = capture.Left;
        for (long f = 0; f < capture.Frames; f++)
        {
            expected.TryGetValue(f, out int want);
            if (left[f] != want)
            {
                wrongFrames++;
                maxError = Math.Max(maxError, NearestDistance(left, capture.Frames, f, want));
            }
        }
        Console.WriteLine($"scheduled sounds checked: {scheduled} on {expected.Count} distinct frames; late starts reported: {r.LateStarts}");
        Console.WriteLine($"frames whose captured output differs from the sounds due on them: {wrongFrames}; largest start error: {maxError} samples (must be 0)");
        return wrongFrames == 0 && r.LateStarts == 0;
    }

    // How far the sound that should sit at frame f has gone (a rough figure, for reporting only).
    private static long NearestDistance(float[] left, long frames, long f, int want)
    {
        for (long d = 1; d < 48000; d++)
        {
            if ((f - d >= 0 && left[f - d] != 0 && want > 0) || (f + d < frames && left[f + d] != 0 && want > 0))
            {
                return d;
            }
        }
        return want > 0 ? long.MaxValue : 0;
    }

    private static AudioClip[][] RealClips(SoundBank bank)
    {
        int[] chord = { 64, 67, 71, 72, 76, 79 };
        var hits = new AudioClip[chord.Length];
        for (int i = 0; i < chord.Length; i++)
        {
            hits[i] = bank.Get(i % 2 == 0 ? "mallet" : "bell", chord[i]);
        }
        return new[]
        {
            new[] { bank.Get("emit-tick") },
            hits,
            new[] { bank.Get("goal-hit") },
            new[] { bank.Get("turn"), bank.Get("slide"), bank.Get("teleport") },
        };
    }

    private static AudioClip[] Fill(AudioClip clip, int count)
    {
        var all = new AudioClip[count];
        Array.Fill(all, clip);
        return all;
    }

    private sealed record Result(long[] BlockTicks, long AllocatedBytes, long MainAllocatedBytes, long LateStarts, long Dropped, long FadedToVirtual);

    /// <summary>Keeps the left channel of everything mixed; written on the audio thread into a preallocated array.</summary>
    private sealed class CaptureBuffer : IAudioTap
    {
        public CaptureBuffer(long frames)
        {
            Left = new float[frames];
        }

        public float[] Left { get; }

        public long Frames { get; private set; }

        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            for (int i = 0; i < interleavedStereo.Length && Frames < Left.Length; i += 2)
            {
                Left[Frames++] = interleavedStereo[i];
            }
        }
    }
}
