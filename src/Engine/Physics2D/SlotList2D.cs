using System.Collections.Generic;

namespace Tami.Engine.Physics2D;

/// <summary>Records addressed by slot; freed slots are handed out again, so records are made once.</summary>
internal sealed class SlotList2D<T> where T : class, new()
{
    private readonly List<T> _items = new();
    private readonly Stack<int> _free = new();

    public int Count => _items.Count;

    public T this[int slot] => _items[slot];

    public int Allocate()
    {
        if (_free.Count > 0)
        {
            return _free.Pop();
        }
        _items.Add(new T());
        return _items.Count - 1;
    }

    /// <summary>The caller resets the record first.</summary>
    public void Free(int slot) => _free.Push(slot);

    public void Clear()
    {
        _items.Clear();
        _free.Clear();
    }
}
