using System;

namespace Tami.Engine.Audio.Music;

/// <summary>Sums each section into an interleaved buffer of its own.</summary>
internal sealed class MemoryMix : MixTarget
{
    private readonly Func<int, int, float[]> _mixFor;
    private float[] _mix = Array.Empty<float>();

    /// <param name="mixFor">The buffer for a section and its frames, at least twice as long.</param>
    public MemoryMix(Func<int, int, float[]> mixFor)
    {
        _mixFor = mixFor;
    }

    public override void Begin(int section, int frames)
    {
        _mix = _mixFor(section, frames);
        Array.Clear(_mix, 0, frames * 2);
    }

    public override void Add(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool last)
    {
        Span<float> sum = _mix;
        for (int f = 0; f < left.Length; f++)
        {
            sum[2 * f] += left[f];
            sum[(2 * f) + 1] += right[f];
        }
    }

    public override float End()
    {
        float peak = 0;
        foreach (float sample in _mix)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }
        return peak;
    }
}
