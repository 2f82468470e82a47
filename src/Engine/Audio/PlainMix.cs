using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tami.Engine.Audio;

/// <summary>The mixer's inner loop for the common case: add a span scaled by one gain, a vector at a time.</summary>
internal static class PlainMix
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    public static void AddScaled(ReadOnlySpan<float> source, Span<float> destination, float gain)
    {
        int n = source.Length;
        int i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            ReadOnlySpan<Vector<float>> from = MemoryMarshal.Cast<float, Vector<float>>(source);
            Span<Vector<float>> into = MemoryMarshal.Cast<float, Vector<float>>(destination);
            var g = new Vector<float>(gain);
            for (int v = 0; v < from.Length; v++)
            {
                into[v] += from[v] * g;
            }
            i = from.Length * Vector<float>.Count;
        }
        for (; i < n; i++)
        {
            destination[i] += source[i] * gain;
        }
    }
}
