using System;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Music;

/// <summary>
/// Reports every boundary of a grid of bar or beat fractions on the frame clock, and every frame
/// how far the current grid cell has progressed (characters keep their animation in time with it).
/// </summary>
public sealed class MusicEvents : SingletonBehavior<MusicEvents>
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public RhythmConfig? config;
    public bool useBarTime = true;
    public int subDivisions = 1;
#pragma warning restore IDE1006, CA1051

    private Func<double, double, int, double> nextTimeFunction = null!;
    private double nextTimeFraction;
    private double lastLoopClock;
    private double nextLoopClock;

    public delegate void MusicEvent(double clock);

    public delegate void ProgressionEvent(float progression);

#pragma warning disable IDE1006, CA1003 // the game's event names
    public event MusicEvent? onLoop;

    public event ProgressionEvent? updateLoopTime;
#pragma warning restore IDE1006, CA1003

    protected override void OnAwake()
    {
        Metronome metronome = config != null ? config.metronome : new Metronome();
        nextTimeFunction = useBarTime ? metronome.NextSubBarsClock : metronome.NextSubBeatsClock;
        nextTimeFraction = 1.0 / (double)Math.Max(1, subDivisions);
    }

    protected override void Start()
    {
        double c = PhysicsManager.FrameClock;
        lastLoopClock = nextTimeFunction(c, nextTimeFraction, 0);
        nextLoopClock = nextTimeFunction(c, nextTimeFraction, 1);
    }

    protected override void Update()
    {
        double c = PhysicsManager.FrameClock;
        if (nextLoopClock <= c)
        {
            onLoop?.Invoke(nextLoopClock);
            lastLoopClock = nextLoopClock;
            nextLoopClock = nextTimeFunction(c, nextTimeFraction, 1);
        }
        ProgressionEvent? progress = updateLoopTime;
        if (progress is null)
        {
            return;
        }
        float l = (float)lastLoopClock;
        float n = (float)nextLoopClock;
        float f = (float)c;
        float progression = 0f;
        if (l != n)
        {
            float p = (f - l) / (n - l);
            progression = p < 0f ? 0f : Math.Min(p, 1f);
        }
        progress(progression);
    }
}
