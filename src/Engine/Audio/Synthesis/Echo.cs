using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>A feedback delay per channel, the right one slightly longer.</summary>
internal static class Echo
{
    public static void Apply(double[] left, double[] right, DelaySettings settings, int sampleRate)
    {
        Line(left, (int)Math.Max(1, settings.Time * sampleRate), settings);
        Line(right, (int)Math.Max(1, settings.Time * 1.07 * sampleRate), settings);
    }

    private static void Line(double[] samples, int length, DelaySettings settings)
    {
        var line = new double[length];
        double feedback = Math.Clamp(settings.Feedback, 0, 0.95);
        double mix = Math.Clamp(settings.Mix, 0, 1);
        int at = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double delayed = line[at];
            line[at] = samples[i] + delayed * feedback;
            samples[i] += delayed * mix;
            at = at + 1 == length ? 0 : at + 1;
        }
    }
}
