using System;
using System.Buffers;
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

    /// <summary>The scratch a reverb over <paramref name="frames"/> samples a channel needs.</summary>
    public static int ScratchLength(int frames) => Math.Min(frames, Block);

    /// <summary>The reverb in place; <paramref name="scratch"/> holds at least <see cref="ScratchLength"/> of the channel's samples and is overwritten.</summary>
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
        Wet(left, scratch, scale, 0, feedback, damping, dry, mix);
        Wet(right, scratch, scale, Spread, feedback, damping, dry, mix);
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

    // The wet signal is made a block at a time with the lines' state carried over, so the scratch is
    // this long however long the sound: the same samples as one pass over the whole input.
    internal const int Block = 4096;

    private static void Wet<T>(Span<T> channel, Span<T> scratch, double scale, int spread, T feedback, T damping, T dry, T mix)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        // The lines are lent, not made: on the music thread their garbage would call for collections
        // that stop the mixer's thread.
        var combs = new Comb<T>[CombLengths.Length];
        for (int c = 0; c < combs.Length; c++)
        {
            combs[c] = Comb<T>.Lend((int)((CombLengths[c] + spread) * scale));
        }
        var allpasses = new Comb<T>[AllpassLengths.Length];
        for (int a = 0; a < allpasses.Length; a++)
        {
            allpasses[a] = Comb<T>.Lend((int)((AllpassLengths[a] + spread) * scale));
        }
        T count = T.CreateTruncating(CombLengths.Length);
        T keep = T.One - damping;
        T half = T.CreateTruncating(0.5);
        for (int from = 0; from < channel.Length; from += Block)
        {
            Span<T> input = channel.Slice(from, Math.Min(Block, channel.Length - from));
            Span<T> wet = scratch[..input.Length];
            wet.Clear();
            for (int c = 0; c < combs.Length; c++)
            {
                ref Comb<T> comb = ref combs[c];
                Span<T> line = comb.line.AsSpan(0, comb.length);
                int at = comb.at;
                T store = comb.store;
                for (int i = 0; i < input.Length; i++)
                {
                    T output = line[at];
                    store = (output * keep) + (store * damping);
                    line[at] = input[i] + (store * feedback);
                    wet[i] += output / count;
                    at = at + 1 == line.Length ? 0 : at + 1;
                }
                comb.at = at;
                comb.store = store;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                ref Comb<T> allpass = ref allpasses[a];
                Span<T> line = allpass.line.AsSpan(0, allpass.length);
                int at = allpass.at;
                for (int i = 0; i < wet.Length; i++)
                {
                    T buffered = line[at];
                    T output = buffered - wet[i];
                    line[at] = wet[i] + (buffered * half);
                    wet[i] = output;
                    at = at + 1 == line.Length ? 0 : at + 1;
                }
                allpass.at = at;
            }
            for (int i = 0; i < input.Length; i++)
            {
                input[i] = (input[i] * dry) + (wet[i] * mix);
            }
        }
        Comb<T>.GiveBack(combs);
        Comb<T>.GiveBack(allpasses);
    }

    // A line and where it is, with the last output a comb's damping keeps.
    private struct Comb<T>
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        public T[] line;
        public int length;
        public int at;
        public T store;

        public static Comb<T> Lend(int length)
        {
            T[] line = ArrayPool<T>.Shared.Rent(length);
            Array.Clear(line, 0, length);
            return new Comb<T> { line = line, length = length };
        }

        public static void GiveBack(Comb<T>[] lines)
        {
            foreach (Comb<T> c in lines)
            {
                ArrayPool<T>.Shared.Return(c.line);
            }
        }
    }
}
