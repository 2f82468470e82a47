using System;

namespace Tami.Engine.Physics2D;

/// <summary>
/// Broad phase: items are filed under every square cell their closed bounds touch, then bucketed by
/// a hash of the cell with a counting sort, so building and querying are linear and, once the
/// arrays have grown, allocation-free. Items spanning too many cells are kept on a side list that
/// every query scans. Items are small non-negative integers (collider slots).
/// </summary>
internal sealed class UniformGrid2D
{
    private const int MaxCellsPerItem = 64;
    private const int CellLimit = 1 << 29;

    private readonly float _invCell;
    private long[] _entryCell = new long[64];
    private int[] _entryItem = new int[64];
    private int _entryCount;
    private long[] _sortedCell = new long[64];
    private int[] _sortedItem = new int[64];
    private int[] _bucketStart = new int[17];
    private int[] _cursor = new int[16];
    private int _bucketBits = 4;
    private int[] _large = new int[16];
    private int _largeCount;
    private Aabb2D[] _bounds = new Aabb2D[64];
    private int[] _mark = new int[64];
    private int _stamp;
    private int[] _results = new int[64];

    public UniformGrid2D(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Grid cells need a positive finite size");
        }
        _invCell = 1f / cellSize;
    }

    public int ItemCount { get; private set; }

    public void Clear()
    {
        _entryCount = 0;
        _largeCount = 0;
        ItemCount = 0;
    }

    public void Add(int item, in Aabb2D bounds)
    {
        EnsureItem(item);
        _bounds[item] = bounds;
        ItemCount++;
        CellRange(bounds, out int x0, out int y0, out int x1, out int y1);
        long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (cells > MaxCellsPerItem)
        {
            Grow(ref _large, _largeCount + 1);
            _large[_largeCount++] = item;
            return;
        }
        Grow(ref _entryCell, _entryCount + (int)cells);
        Grow(ref _entryItem, _entryCount + (int)cells);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                _entryCell[_entryCount] = Key(x, y);
                _entryItem[_entryCount] = item;
                _entryCount++;
            }
        }
    }

    /// <summary>Buckets the entries added since <see cref="Clear"/>; call before querying.</summary>
    public void Build()
    {
        int bits = 4;
        while ((1 << bits) < _entryCount * 2)
        {
            bits++;
        }
        _bucketBits = bits;
        int buckets = 1 << bits;
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
            _cursor = new int[buckets];
        }
        Span<int> start = _bucketStart.AsSpan(0, buckets + 1);
        start.Clear();
        for (int i = 0; i < _entryCount; i++)
        {
            start[Bucket(_entryCell[i]) + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            start[b + 1] += start[b];
        }
        Span<int> cursor = _cursor.AsSpan(0, buckets);
        start[..buckets].CopyTo(cursor);
        Grow(ref _sortedCell, _entryCount);
        Grow(ref _sortedItem, _entryCount);
        for (int i = 0; i < _entryCount; i++)
        {
            int at = cursor[Bucket(_entryCell[i])]++;
            _sortedCell[at] = _entryCell[i];
            _sortedItem[at] = _entryItem[i];
        }
    }

    /// <summary>Entries grouped by cell, neighbouring cells together; an item shows once per cell it spans.</summary>
    public ReadOnlySpan<int> ItemsByCell => _sortedItem.AsSpan(0, _entryCount);

    public ReadOnlySpan<int> LargeItems => _large.AsSpan(0, _largeCount);

    /// <summary>
    /// Items whose closed bounds meet the closed box, each once; the span is valid until the next
    /// query. The caller runs the exact test.
    /// </summary>
    public ReadOnlySpan<int> Query(in Aabb2D box)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_mark);
            _stamp = 1;
        }
        int count = 0;
        for (int i = 0; i < _largeCount; i++)
        {
            Consider(_large[i], box, ref count);
        }
        CellRange(box, out int x0, out int y0, out int x1, out int y1);
        long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (cells > _entryCount)
        {
            // A box wider than the populated area: scanning the entries is cheaper than the cells.
            for (int i = 0; i < _entryCount; i++)
            {
                Consider(_entryItem[i], box, ref count);
            }
            return _results.AsSpan(0, count);
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                long key = Key(x, y);
                int b = Bucket(key);
                int end = _bucketStart[b + 1];
                for (int i = _bucketStart[b]; i < end; i++)
                {
                    if (_sortedCell[i] == key)
                    {
                        Consider(_sortedItem[i], box, ref count);
                    }
                }
            }
        }
        return _results.AsSpan(0, count);
    }

    private void Consider(int item, in Aabb2D box, ref int count)
    {
        if (_mark[item] == _stamp)
        {
            return;
        }
        _mark[item] = _stamp;
        ref Aabb2D b = ref _bounds[item];
        if (b.max.X >= box.min.X && box.max.X >= b.min.X && b.max.Y >= box.min.Y && box.max.Y >= b.min.Y)
        {
            Grow(ref _results, count + 1);
            _results[count++] = item;
        }
    }

    private void CellRange(in Aabb2D b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(b.min.X);
        y0 = Cell(b.min.Y);
        x1 = Math.Max(x0, Cell(b.max.X));
        y1 = Math.Max(y0, Cell(b.max.Y));
    }

    private int Cell(float v)
    {
        // Monotone in v, so closed intervals that meet always share a cell; NaN lands on the low end.
        float c = MathF.Floor(v * _invCell);
        if (!(c > -CellLimit))
        {
            return -CellLimit;
        }
        return c < CellLimit ? (int)c : CellLimit;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// Cells tile the bucket table like a wrapped map, so neighbouring cells sit side by side in
    /// memory and only cells a whole table-width apart share a bucket.
    /// </summary>
    private int Bucket(long key)
    {
        int xBits = (_bucketBits + 1) >> 1;
        int x = (int)(key >> 32) & ((1 << xBits) - 1);
        int y = (int)key & ((1 << (_bucketBits - xBits)) - 1);
        return x | (y << xBits);
    }

    private void EnsureItem(int item)
    {
        if (item >= _mark.Length)
        {
            int size = Math.Max(item + 1, _mark.Length * 2);
            Array.Resize(ref _mark, size);
            Array.Resize(ref _bounds, size);
        }
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
