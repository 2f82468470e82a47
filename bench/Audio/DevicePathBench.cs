using System;
using Tami.Engine.Audio;

namespace Tami.Bench.Audio;

/// <summary>
/// The sound card's file against the mixer's capture of the same run (see device-soak.sh): the
/// offset between them, gaps, restarts, how exactly the card played what was mixed (and where it
/// did not), how the sound ended, and the loudness of both. Sets exit status 1 on any gap or
/// restart, or an end cut a millisecond or more before the mix's last sound.
/// </summary>
public sealed class DevicePathBench : IBench
{
    public string Name => "device";

    public string Description => "the device's WAV against the mixer's capture, sample-aligned: gaps, restarts, loudness: DEVICE.wav CAPTURE.wav";

    public void Run(string[] args)
    {
        float[] device = Read(args[0], out int rate);
        float[] capture = Read(args[1], out _);
        DeviceComparison.Result? result = DeviceComparison.Compare(device, capture);
        if (result is null)
        {
            Console.WriteLine("device path: the device file never matches the capture (no offset within twenty seconds)");
            Environment.ExitCode = 1;
            return;
        }
        Console.WriteLine($"device path: {capture.Length / 2.0 / rate:F1} s captured, {device.Length / 2.0 / rate:F1} s played; device frame = capture frame + {result.InitialOffset}");
        Console.WriteLine($"  compared {result.FramesCompared} frames: {result.FramesDiffering} differ by more than 1e-5 during play (largest {result.LargestDifference:G3})");
        foreach (DeviceComparison.Difference d in result.Differences.GetRange(0, Math.Min(10, result.Differences.Count)))
        {
            Console.WriteLine($"    at {d.CaptureFrame / (double)rate:F3} s: {d.Frames} frames over {d.Span * 1000.0 / rate:F1} ms, largest {d.Largest:G3}");
        }
        Console.WriteLine($"  gaps during play (1 ms or more of silence where the mix had sound): {result.Gaps.Count}");
        foreach (DeviceComparison.Gap gap in result.Gaps.GetRange(0, Math.Min(10, result.Gaps.Count)))
        {
            Console.WriteLine($"    at {gap.CaptureFrame / (double)rate:F3} s: {gap.Frames * 1000.0 / rate:F1} ms");
        }
        Console.WriteLine($"  restarts (the offset moved): {result.Restarts.Count}");
        foreach ((long frame, long offset) in result.Restarts.GetRange(0, Math.Min(10, result.Restarts.Count)))
        {
            Console.WriteLine($"    at {frame / (double)rate:F3} s: offset now {offset}");
        }
        DeviceComparison.Ending end = result.End;
        Console.WriteLine(end.Unplayed == 0
            ? $"  the end: the device played the mix to its last sound at {end.LastSound / (double)rate:F3} s; {end.FramesDiffering} frames differ after it"
            : $"  the end: the device stopped {end.Unplayed * 1000.0 / rate:F1} ms before the mix's last sound at {end.LastSound / (double)rate:F3} s, at a level of {end.Step:G3} (a click); {end.FramesDiffering} frames differ from there");
        Console.WriteLine($"  device:  {Describe(device, rate)}");
        Console.WriteLine($"  capture: {Describe(capture, rate)}");
        if (result.Gaps.Count > 0 || result.Restarts.Count > 0 || end.Unplayed >= 48)
        {
            Environment.ExitCode = 1;
        }
    }

    private static float[] Read(string path, out int rate)
    {
        AudioClip clip = WavFile.Read(path);
        if (clip.Channels != 2)
        {
            throw new FormatException($"{path}: expected a stereo file, found {clip.Channels} channels");
        }
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        rate = clip.Frequency;
        return data;
    }

    private static string Describe(float[] data, int rate) =>
        $"{Loudness.IntegratedLufs(data, rate),6:F1} LUFS  true peak {Loudness.TruePeakDb(data),5:F1} dBTP  clipped {Loudness.Clipped(data)}";
}
