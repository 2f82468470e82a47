using System;
using System.Buffers;
using System.Numerics;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>A feedback delay per channel, the right one slightly longer.</summary>
internal static class Echo
{
    public static void Apply<T>(Span<T> left, Span<T> right, DelaySettings settings, int sampleRate)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        Line(left, (int)Math.Max(1, settings.Time * sampleRate), settings);
        Line(right, (int)Math.Max(1, settings.Time * 1.07 * sampleRate), settings);
    }

    private static void Line<T>(Span<T> samples, int length, DelaySettings settings)
        where T : unmanaged, IFloatingPointIeee754<T>
    {
        // Lent, not made: a score's sends take one each, and on the music thread the garbage would
        // call for collections that stop the mixer's thread.
        T[] lent = ArrayPool<T>.Shared.Rent(length);
        Span<T> line = lent.AsSpan(0, length);
        line.Clear();
        T feedback = T.CreateTruncating(Math.Clamp(settings.Feedback, 0, 0.95));
        T mix = T.CreateTruncating(Math.Clamp(settings.Mix, 0, 1));
        int at = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            T delayed = line[at];
            line[at] = samples[i] + (delayed * feedback);
            samples[i] += delayed * mix;
            at = at + 1 == length ? 0 : at + 1;
        }
        ArrayPool<T>.Shared.Return(lent);
    }
}
