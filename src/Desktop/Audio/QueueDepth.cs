namespace Tami.Desktop.Audio;

/// <summary>
/// How many blocks the card's queue keeps in flight. An underrun adds one (up to
/// <see cref="MaxGrowth"/> more than the start), trading a little latency for no further gaps; a
/// quiet stretch gives one back, so a stall at start-up (the scores rendering) does not cost
/// latency for the rest of the session. A shrink that an underrun soon follows doubles the quiet
/// stretch needed before the next one, so a machine that really needs the deeper queue stops
/// paying a gap a minute for trying to shrink it. While the game starts the queue also keeps a
/// headroom of blocks, given back at once when the start is over: the loading's collections stop
/// our managed thread for longer than the usual queue lasts, and nothing on screen asks for a
/// quick answer yet. Times are in any monotonic tick.
/// </summary>
public sealed class QueueDepth
{
    private readonly long _baseQuiet;
    private long _quiet;
    private long _since;
    private bool _shrankLast;
    private readonly int _startHeadroom;

    /// <summary>Blocks the queue may grow by after underruns.</summary>
    public const int MaxGrowth = 8;

    // The quiet stretch grows to at most this many times its start.
    private const int MaxBackOff = 16;

    public QueueDepth(int initial, long quietTicks, long now, int startHeadroom = 0)
    {
        Initial = initial;
        _startHeadroom = startHeadroom;
        Headroom = startHeadroom;
        Target = initial + startHeadroom;
        _baseQuiet = quietTicks;
        _quiet = quietTicks;
        _since = now;
    }

    public int Initial { get; }

    /// <summary>Blocks to keep queued now.</summary>
    public int Target { get; private set; }

    /// <summary>Blocks still kept for the start, until <see cref="EndHeadroom"/>.</summary>
    public int Headroom { get; private set; }

    /// <summary>Blocks in the largest queue there can be, to allocate once.</summary>
    public int Capacity => Initial + _startHeadroom + MaxGrowth;

    /// <summary>The quiet stretch the next shrink waits for.</summary>
    public long QuietTicks => _quiet;

    public void OnUnderrun(long now)
    {
        bool soon = now - _since < _quiet;
        if (_shrankLast && soon)
        {
            _quiet = System.Math.Min(_quiet * 2, _baseQuiet * MaxBackOff);
        }
        else if (!soon)
        {
            _quiet = _baseQuiet;
        }
        _shrankLast = false;
        if (Target < Capacity)
        {
            Target++;
        }
        _since = now;
    }

    /// <summary>The start is over: the headroom goes (the queue drains to the new target on its own, nothing skipped).</summary>
    public void EndHeadroom(long now)
    {
        if (Headroom == 0)
        {
            return;
        }
        Target = System.Math.Max(Initial, Target - Headroom);
        Headroom = 0;
        _since = now;
        _shrankLast = false;
    }

    /// <summary>Gives a block back after a quiet stretch; true when it did.</summary>
    public bool TryShrink(long now)
    {
        if (Target <= Initial + Headroom || now - _since < _quiet)
        {
            return false;
        }
        Target--;
        _since = now;
        _shrankLast = true;
        return true;
    }
}
