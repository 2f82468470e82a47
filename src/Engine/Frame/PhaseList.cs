using System;
using Tami.Engine.Objects;

namespace Tami.Engine.Frame;

/// <summary>
/// Behaviours that take part in one per-frame phase, ordered by execution order then creation.
/// Insertions happen only at start points, removals only at the end of the frame, so a phase loop
/// never sees the list change under it.
/// </summary>
internal sealed class PhaseList
{
    private Behaviour[] _items = new Behaviour[64];

    public int Count { get; private set; }

    public Behaviour this[int index] => _items[index];

    public void Insert(Behaviour b)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        int lo = 0;
        int hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(_items[mid], b) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        Array.Copy(_items, lo, _items, lo + 1, Count - lo);
        _items[lo] = b;
        Count++;
    }

    /// <summary>Drops destroyed entries, keeping order.</summary>
    public void Compact()
    {
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            Behaviour b = _items[r];
            if (!b.IsDestroyed)
            {
                _items[w++] = b;
            }
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return c != 0 ? c : a.GetInstanceId().CompareTo(b.GetInstanceId());
    }
}
