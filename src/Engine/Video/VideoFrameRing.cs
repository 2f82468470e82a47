using System;
using System.Threading;

namespace Tami.Engine.Video;

/// <summary>
/// A few preallocated pictures between the decode thread (which fills them in order) and the main
/// thread (which shows one and lets the older ones go). Each picture carries its frame number and
/// the seek it belongs to, so pictures decoded before a seek are passed over. Neither side locks or
/// allocates; the decode thread waits on <see cref="WaitForSpace"/> while every slot is full.
/// </summary>
public sealed class VideoFrameRing : IDisposable
{
    private readonly byte[][] _data;
    private readonly long[] _index;
    private readonly long[] _epoch;
    private readonly ManualResetEventSlim _space = new(true);
    private long _written;
    private long _released;

    public VideoFrameRing(int slots, int frameBytes)
    {
        _data = new byte[slots][];
        _index = new long[slots];
        _epoch = new long[slots];
        for (int i = 0; i < slots; i++)
        {
            _data[i] = new byte[frameBytes];
        }
    }

    public int Capacity => _data.Length;

    /// <summary>Pictures decoded and not yet let go.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _released));

    // Decode thread.

    /// <summary>The slot to decode into next, or null while all are full.</summary>
    public byte[]? FreeSlot() =>
        Volatile.Read(ref _written) - Volatile.Read(ref _released) < _data.Length ? _data[(int)(_written % _data.Length)] : null;

    /// <summary>Waits up to <paramref name="milliseconds"/> for the main thread to let a picture go.</summary>
    public void WaitForSpace(int milliseconds)
    {
        _space.Reset();
        if (FreeSlot() is null)
        {
            _space.Wait(milliseconds);
        }
    }

    /// <summary>Hands the slot from <see cref="FreeSlot"/> over as frame <paramref name="index"/> of seek <paramref name="epoch"/>.</summary>
    public void Publish(long index, long epoch)
    {
        int slot = (int)(_written % _data.Length);
        _index[slot] = index;
        _epoch[slot] = epoch;
        Volatile.Write(ref _written, _written + 1);
    }

    // Main thread.

    /// <summary>
    /// The picture to show for frame <paramref name="wanted"/> of seek <paramref name="epoch"/>: the
    /// latest one at or before it (or the first one decoded, when all are later). Pictures before it,
    /// and those of older seeks, are let go. Returns the slot's frame number, or -1 when none is there.
    /// </summary>
    public long Acquire(long wanted, long epoch, out byte[]? data)
    {
        data = null;
        long written = Volatile.Read(ref _written);
        long released = _released;
        while (written - released > 0)
        {
            int slot = (int)(released % _data.Length);
            if (_epoch[slot] != epoch)
            {
                released++;
                continue;
            }
            if (written - released >= 2)
            {
                int next = (int)((released + 1) % _data.Length);
                if (_index[next] <= wanted)
                {
                    released++;
                    continue;
                }
            }
            data = _data[slot];
            Release(released);
            return _index[slot];
        }
        Release(released);
        return -1;
    }

    /// <summary>Lets every picture go (the main thread after a seek).</summary>
    public void Clear() => Release(Volatile.Read(ref _written));

    public void Dispose() => _space.Dispose();

    private void Release(long released)
    {
        if (released == _released)
        {
            return;
        }
        Volatile.Write(ref _released, released);
        _space.Set();
    }
}
