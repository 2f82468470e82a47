namespace Tami.Engine.Rendering;

/// <summary>
/// The last frames' draw lists, each with the clock it showed, for a world drawn late: a speaker
/// that lags the picture is met by showing the world of a moment ago under the controls of now.
/// The copies are reused round a fixed ring, so once their arrays have grown nothing is allocated.
/// </summary>
internal sealed class DrawHistory
{
    // At 240 frames a second this still holds 0.4 s.
    private const int Frames = 96;

    private readonly DrawList[] _lists = new DrawList[Frames];
    private readonly double[] _clocks = new double[Frames];
    private int _count;
    private int _newest = -1;

    public DrawHistory()
    {
        for (int i = 0; i < Frames; i++)
        {
            _lists[i] = new DrawList();
        }
    }

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        _newest = -1;
    }

    /// <summary>Keeps a copy of the frame just built, shown at <paramref name="clock"/>.</summary>
    public void Record(DrawList frame, double clock)
    {
        _newest = (_newest + 1) % Frames;
        _lists[_newest].CopyFrom(frame);
        _clocks[_newest] = clock;
        if (_count < Frames)
        {
            _count++;
        }
    }

    /// <summary>The newest frame shown at or before <paramref name="clock"/>; the oldest kept when all are later.</summary>
    public DrawList? At(double clock)
    {
        if (_count == 0)
        {
            return null;
        }
        int at = _newest;
        for (int k = 0; k < _count; k++)
        {
            if (_clocks[at] <= clock)
            {
                return _lists[at];
            }
            if (k + 1 < _count)
            {
                at = (at - 1 + Frames) % Frames;
            }
        }
        return _lists[at];
    }
}
