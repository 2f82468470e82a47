using System;
using Tami.Engine.Audio;

namespace Tami.Bench.Music;

/// <summary>Levels and seams of rendered clips.</summary>
internal static class ClipStats
{
    public static double PeakDb(AudioClip clip)
    {
        float[] data = Data(clip);
        double peak = 0;
        foreach (float s in data)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return Decibels.FromGain(peak);
    }

    public static double RmsDb(AudioClip clip)
    {
        float[] data = Data(clip);
        double sum = 0;
        foreach (float s in data)
        {
            sum += s * (double)s;
        }
        return Decibels.FromPower(sum / data.Length);
    }

    /// <summary>The step from the last frame to the first, as a loop plays it (largest channel).</summary>
    public static double SeamJump(AudioClip clip)
    {
        float[] d = Data(clip);
        int last = d.Length - 2;
        return Math.Max(Math.Abs(d[0] - d[last]), Math.Abs(d[1] - d[last + 1]));
    }

    /// <summary>The largest step between two neighbouring frames inside the clip, for comparison with the seam.</summary>
    public static double LargestStep(AudioClip clip)
    {
        float[] d = Data(clip);
        double step = 0;
        for (int i = 2; i < d.Length; i++)
        {
            step = Math.Max(step, Math.Abs(d[i] - d[i - 2]));
        }
        return step;
    }

    public static AudioClip Repeat(AudioClip clip, int times)
    {
        float[] d = Data(clip);
        var data = new float[d.Length * times];
        for (int t = 0; t < times; t++)
        {
            Array.Copy(d, 0, data, t * d.Length, d.Length);
        }
        return AudioClip.Wrap(clip.Name, data, clip.Channels, clip.Frequency);
    }

    private static float[] Data(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        return data;
    }
}
