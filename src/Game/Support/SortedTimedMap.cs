using System;
using System.Collections.Generic;

namespace Tami.Game.Support;

/// <summary>
/// A map from <see cref="TimedObject"/> keys to values kept sorted in one array: the earliest key is
/// at index 0, adding and removing never allocate once the array has grown, and walking it needs
/// no enumerator object.
/// </summary>
public sealed class SortedTimedMap<T>
{
    private KeyValuePair<TimedObject, T>[] _items = new KeyValuePair<TimedObject, T>[16];

    public int Count { get; private set; }

    public KeyValuePair<TimedObject, T> this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds the pair; returns false and changes nothing when the exact key is already present.</summary>
    public bool TryAdd(TimedObject key, T value)
    {
        int index = Search(key);
        if (index >= 0)
        {
            return false;
        }
        index = ~index;
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        Array.Copy(_items, index, _items, index + 1, Count - index);
        _items[index] = new KeyValuePair<TimedObject, T>(key, value);
        Count++;
        return true;
    }

    public bool ContainsKey(TimedObject key) => Search(key) >= 0;

    public bool Remove(TimedObject key)
    {
        int index = Search(key);
        if (index < 0)
        {
            return false;
        }
        Count--;
        Array.Copy(_items, index + 1, _items, index, Count - index);
        _items[Count] = default;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    private int Search(TimedObject key)
    {
        int lo = 0;
        int hi = Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int c = _items[mid].Key.CompareTo(key);
            if (c == 0)
            {
                return mid;
            }
            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return ~lo;
    }
}
