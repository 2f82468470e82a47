using System;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// Taps along with a steady click: how far each fell from its nearest click, kept for the latest
/// taps, and their median, which one stray tap cannot move much. Preallocated, so tapping allocates nothing.
/// </summary>
public sealed class TapOffsets
{
    private readonly double[] _offsets;
    private readonly double[] _sorted;
    private int _count;
    private int _next;

    public TapOffsets(int capacity = 16)
    {
        _offsets = new double[capacity];
        _sorted = new double[capacity];
    }

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        _next = 0;
    }

    /// <summary>Notes a tap at <paramref name="time"/> against clicks every <paramref name="period"/> seconds from <paramref name="origin"/>.</summary>
    public void Add(double time, double origin, double period)
    {
        double beats = (time - origin) / period;
        _offsets[_next] = (beats - Math.Round(beats)) * period;
        _next = (_next + 1) % _offsets.Length;
        _count = Math.Min(_count + 1, _offsets.Length);
    }

    /// <summary>The median offset in seconds (the mean of the middle two for an even count); 0 without taps.</summary>
    public double Median()
    {
        if (_count == 0)
        {
            return 0;
        }
        Array.Copy(_offsets, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        int mid = _count / 2;
        return _count % 2 == 1 ? _sorted[mid] : (_sorted[mid - 1] + _sorted[mid]) * 0.5;
    }
}
