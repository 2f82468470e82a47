using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Tami.Engine.Audio;

namespace Tami.Desktop.Audio;

/// <summary>
/// The end-to-end check of the sound-card path without a sound card: OpenAL Soft's `wave` backend
/// writes what the card would play into a WAV file. Clicks are scheduled at known DSP times; the
/// check finds them in that file and requires the gaps between them to equal the scheduled gaps
/// to the sample. It also reports the output latency the device path measured.
/// Must run before anything else in the process touches OpenAL.
/// </summary>
public static class WaveBackendCheck
{
    // One stereo frame at half scale: a click the device must play on time.
    private static readonly float[] ClickSamples = { 0.5f, 0.5f };

    /// <param name="period">The library's mixing period in frames; 0 leaves its default.</param>
    public static int Run(string wavPath, int period = 0, int clicks = 12)
    {
        // The wave backend's settings stand for a user's own ALSOFT_CONF; the period is added the way the game adds it.
        string conf = Path.Combine(Path.GetTempPath(), $"tami-alsoft-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nchannels = stereo\nsample-type = float32\n\n[wave]\nfile = {Path.GetFullPath(wavPath)}\n");
        NativeEnvironment.Set("ALSOFT_CONF", conf);
        NativeEnvironment.Set("ALSOFT_DRIVERS", "wave");

        string? problem = null;
        OpenAlAudioDevice? device = DeviceSettings.WithPeriod(48000, period, () => OpenAlAudioDevice.TryOpen(period, out problem));
        if (device is null)
        {
            Console.Error.WriteLine($"audio check: {problem}");
            return 1;
        }
        var engine = new AudioEngine();
        engine.SetDevice(device);
        WaitFor(engine, 0.2);

        var click = AudioClip.Wrap("click", ClickSamples, 2, 48000);
        var frames = new List<long>();
        double first = engine.DspTime + 0.3;
        for (int k = 0; k < clicks; k++)
        {
            // Irregular gaps, so no block-sized pattern could pass by accident.
            double at = first + k * 0.2173 + (k * k % 7) * 0.00131;
            engine.PlayScheduled(click, new VoiceStart(), at);
            frames.Add(engine.ToFrame(at));
        }
        double latencyMin = double.MaxValue;
        double latencyMax = 0;
        double last = engine.ToDspTime(frames[^1]) + 0.3;
        while (engine.DspTime < last)
        {
            double latency = engine.OutputLatency;
            latencyMin = Math.Min(latencyMin, latency);
            latencyMax = Math.Max(latencyMax, latency);
            engine.Update();
#pragma warning disable RS0030 // a one-off command: nothing else runs while the device plays
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
        double deviceLatency = device.DeviceLatencySeconds;
        long underruns = engine.Underruns;
        long late = engine.LateStarts;
        engine.Dispose();
        device.Dispose();
        File.Delete(conf);

        List<long> onsets = Onsets(WavFile.Read(wavPath));
        Console.WriteLine($"output latency at {engine.BlockSize} frames a block, {device.QueuedBuffers} buffers, library update {device.UpdateFrames} frames: {latencyMin * 1000:F2} to {latencyMax * 1000:F2} ms (queued frames plus {deviceLatency * 1000:F2} ms reported by the device); underruns {underruns}; late starts {late}");
        if (onsets.Count != frames.Count)
        {
            Console.WriteLine($"found {onsets.Count} clicks in {wavPath}, expected {frames.Count}");
            return 1;
        }
        long offset = onsets[0] - frames[0];
        long worst = 0;
        for (int k = 0; k < frames.Count; k++)
        {
            worst = Math.Max(worst, Math.Abs(onsets[k] - frames[k] - offset));
        }
        Console.WriteLine($"{frames.Count} clicks: file frame = scheduled frame + {offset} for every click (largest deviation {worst} samples)");
        return worst == 0 && underruns == 0 ? 0 : 1;
    }

    private static void WaitFor(AudioEngine engine, double dspTime)
    {
        while (engine.DspTime < dspTime)
        {
#pragma warning disable RS0030 // a one-off command: nothing else runs while the device plays
            Thread.Sleep(5);
#pragma warning restore RS0030
        }
    }

    private static List<long> Onsets(AudioClip capture)
    {
        var data = new float[capture.Samples * capture.Channels];
        capture.GetData(data, 0);
        var onsets = new List<long>();
        bool inside = false;
        for (int f = 0; f < capture.Samples; f++)
        {
            bool loud = data[f * capture.Channels] > 0.25f;
            if (loud && !inside)
            {
                onsets.Add(f);
            }
            inside = loud;
        }
        return onsets;
    }
}
