using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// A bounded single-producer/single-consumer queue. One thread writes, one other thread reads;
/// neither locks nor allocates after construction.
/// </summary>
internal sealed class SpscRing<T> where T : struct
{
    private readonly T[] _items;
    private readonly long _mask;

    // The two indices live on separate cache lines so the threads do not fight over one.
    private CacheLinePadded _head;
    private CacheLinePadded _tail;

    public SpscRing(int capacity)
    {
        int size = 1;
        while (size < capacity)
        {
            size <<= 1;
        }
        _items = new T[size];
        _mask = size - 1;
    }

    public int Capacity => _items.Length;

    public int Count => (int)(Volatile.Read(ref _tail.value) - Volatile.Read(ref _head.value));

    /// <summary>Producer side.</summary>
    public bool TryWrite(in T item)
    {
        long tail = _tail.value;
        if (tail - Volatile.Read(ref _head.value) >= _items.Length)
        {
            return false;
        }
        _items[tail & _mask] = item;
        Volatile.Write(ref _tail.value, tail + 1);
        return true;
    }

    /// <summary>Consumer side.</summary>
    public bool TryRead(out T item)
    {
        long head = _head.value;
        if (head == Volatile.Read(ref _tail.value))
        {
            item = default;
            return false;
        }
        long index = head & _mask;
        item = _items[index];
        // Drop the reference so a finished clip can be collected.
        _items[index] = default;
        Volatile.Write(ref _head.value, head + 1);
        return true;
    }

    /// <summary>Only while neither side runs (the device is stopped).</summary>
    public void Clear()
    {
        while (TryRead(out _))
        {
        }
    }
}
