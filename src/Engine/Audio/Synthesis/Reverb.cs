using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>
/// Damped feedback combs in parallel, then all-passes in series; the right channel's lines are a
/// little longer. Lines of different lengths resonate at different pitches, so a pitched sound
/// would come out louder on one side; the result is levelled back to the input's own balance.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] AllpassLengths = { 556, 441, 341 };
    private const int Spread = 23;

    public static void Apply(double[] left, double[] right, ReverbSettings settings, int sampleRate)
    {
        double scale = sampleRate / 44100.0;
        double feedback = 0.7 + 0.28 * Math.Clamp(settings.Size, 0, 1);
        double damping = 0.05 + 0.9 * Math.Clamp(settings.Damping, 0, 1);
        double[] wetL = Wet(left, scale, 0, feedback, damping);
        double[] wetR = Wet(right, scale, Spread, feedback, damping);
        double mix = Math.Clamp(settings.Mix, 0, 1);
        double inL = Energy(left);
        double inR = Energy(right);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = left[i] * (1 - mix) + wetL[i] * mix;
            right[i] = right[i] * (1 - mix) + wetR[i] * mix;
        }
        Rebalance(left, right, inL, inR);
    }

    /// <summary>Scales the channels in opposite directions until their energy ratio is the input's again.</summary>
    private static void Rebalance(double[] left, double[] right, double inL, double inR)
    {
        double outL = Energy(left);
        double outR = Energy(right);
        if (inL <= 0 || inR <= 0 || outL <= 0 || outR <= 0)
        {
            return;
        }
        double correction = Math.Pow(inL / inR * (outR / outL), 0.25);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= correction;
            right[i] /= correction;
        }
    }

    private static double Energy(double[] x)
    {
        double sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
        }
        return sum;
    }

    private static double[] Wet(double[] input, double scale, int spread, double feedback, double damping)
    {
        var wet = new double[input.Length];
        foreach (int length in CombLengths)
        {
            var line = new double[(int)((length + spread) * scale)];
            int at = 0;
            double store = 0;
            for (int i = 0; i < input.Length; i++)
            {
                double output = line[at];
                store = output * (1 - damping) + store * damping;
                line[at] = input[i] + store * feedback;
                wet[i] += output / CombLengths.Length;
                at = at + 1 == line.Length ? 0 : at + 1;
            }
        }
        foreach (int length in AllpassLengths)
        {
            var line = new double[(int)((length + spread) * scale)];
            int at = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                double buffered = line[at];
                double output = buffered - wet[i];
                line[at] = wet[i] + buffered * 0.5;
                wet[i] = output;
                at = at + 1 == line.Length ? 0 : at + 1;
            }
        }
        return wet;
    }
}
