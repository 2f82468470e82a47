using System;
using System.Numerics;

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

    /// <summary>The reverb in place; <paramref name="scratch"/> holds at least a channel's samples and is overwritten.</summary>
    public static void Apply<T>(Span<T> left, Span<T> right, ReverbSettings settings, int sampleRate, Span<T> scratch)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        double scale = sampleRate / 44100.0;
        T feedback = T.CreateTruncating(0.7 + (0.28 * Math.Clamp(settings.Size, 0, 1)));
        T damping = T.CreateTruncating(0.05 + (0.9 * Math.Clamp(settings.Damping, 0, 1)));
        T mix = T.CreateTruncating(Math.Clamp(settings.Mix, 0, 1));
        T dry = T.One - mix;
        double inL = Energy<T>(left);
        double inR = Energy<T>(right);
        Span<T> wet = scratch[..left.Length];
        Wet(left, wet, scale, 0, feedback, damping);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = (left[i] * dry) + (wet[i] * mix);
        }
        Wet(right, wet, scale, Spread, feedback, damping);
        for (int i = 0; i < right.Length; i++)
        {
            right[i] = (right[i] * dry) + (wet[i] * mix);
        }
        Rebalance(left, right, inL, inR);
    }

    /// <summary>Scales the channels in opposite directions until their energy ratio is the input's again.</summary>
    private static void Rebalance<T>(Span<T> left, Span<T> right, double inL, double inR)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        double outL = Energy<T>(left);
        double outR = Energy<T>(right);
        if (inL <= 0 || inR <= 0 || outL <= 0 || outR <= 0)
        {
            return;
        }
        double c = Math.Pow(inL / inR * (outR / outL), 0.25);
        T up = T.CreateTruncating(c);
        T down = T.CreateTruncating(1.0 / c);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= up;
        }
        for (int i = 0; i < right.Length; i++)
        {
            right[i] *= down;
        }
    }

    private static double Energy<T>(ReadOnlySpan<T> x)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        double sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = double.CreateTruncating(x[i]);
            sum += v * v;
        }
        return sum;
    }

    private static void Wet<T>(Span<T> input, Span<T> wet, double scale, int spread, T feedback, T damping)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        wet.Clear();
        T combs = T.CreateTruncating(CombLengths.Length);
        T keep = T.One - damping;
        T half = T.CreateTruncating(0.5);
        foreach (int length in CombLengths)
        {
            var line = new T[(int)((length + spread) * scale)];
            int at = 0;
            T store = T.Zero;
            for (int i = 0; i < input.Length; i++)
            {
                T output = line[at];
                store = (output * keep) + (store * damping);
                line[at] = input[i] + (store * feedback);
                wet[i] += output / combs;
                at = at + 1 == line.Length ? 0 : at + 1;
            }
        }
        foreach (int length in AllpassLengths)
        {
            var line = new T[(int)((length + spread) * scale)];
            int at = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                T buffered = line[at];
                T output = buffered - wet[i];
                line[at] = wet[i] + (buffered * half);
                wet[i] = output;
                at = at + 1 == line.Length ? 0 : at + 1;
            }
        }
    }
}
