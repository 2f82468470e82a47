using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Sums each section in a stream, a piece at a time: the first send is written, each later one read
/// back, added and written again. A section's sums never have to be held whole in memory, and a file's
/// pages are the system's to keep or drop.
/// </summary>
internal sealed class StreamMix : MixTarget
{
    private readonly Stream _into;
    private readonly float[] _piece = new float[1 << 14];
    private long _start;
    private int _frames;
    private bool _added;
    private float _peak;

    public StreamMix(Stream into)
    {
        _into = into;
    }

    public override void Begin(int section, int frames)
    {
        _start = _into.Position;
        _frames = frames;
        _added = false;
        _peak = 0;
    }

    public override void Add(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool last)
    {
        _into.Position = _start;
        int pieceFrames = _piece.Length / 2;
        for (int from = 0; from < _frames; from += pieceFrames)
        {
            int count = Math.Min(pieceFrames, _frames - from);
            Span<float> sum = _piece.AsSpan(0, count * 2);
            Span<byte> bytes = MemoryMarshal.AsBytes(sum);
            if (_added)
            {
                _into.ReadExactly(bytes);
                _into.Position -= bytes.Length;
            }
            else
            {
                // Silence plus the first send, as a cleared buffer would sum it (a negative zero comes out positive).
                sum.Clear();
            }
            for (int f = 0; f < count; f++)
            {
                sum[2 * f] += left[from + f];
                sum[(2 * f) + 1] += right[from + f];
            }
            if (last)
            {
                foreach (float sample in sum)
                {
                    _peak = Math.Max(_peak, Math.Abs(sample));
                }
            }
            _into.Write(bytes);
        }
        _added = true;
    }

    public override float End()
    {
        // Every section has a track (the score's reader sees to it), so every section was written.
        _into.Position = _start + ((long)_frames * 2 * sizeof(float));
        return _peak;
    }
}
