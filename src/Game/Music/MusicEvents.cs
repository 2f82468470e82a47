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
    public RhythmConfig? config;
    public bool useBarTime = true;
    public int subDivisions = 1;

    private Func<double, double, int, double> _nextTimeFunction = null!;
    private double _nextTimeFraction;
    private double _lastLoopClock;
    private double _nextLoopClock;

    public delegate void MusicEvent(double clock);

    public delegate void ProgressionEvent(float progression);

    public event MusicEvent? OnLoop;

    public event ProgressionEvent? UpdateLoopTime;

    protected override void OnAwake()
    {
        Metronome metronome = config != null ? config.metronome : new Metronome();
        _nextTimeFunction = useBarTime ? metronome.NextSubBarsClock : metronome.NextSubBeatsClock;
        _nextTimeFraction = 1.0 / (double)Math.Max(1, subDivisions);
    }

    protected override void Start()
    {
        double c = PhysicsManager.FrameClock;
        _lastLoopClock = _nextTimeFunction(c, _nextTimeFraction, 0);
        _nextLoopClock = _nextTimeFunction(c, _nextTimeFraction, 1);
    }

    protected override void Update()
    {
        double c = PhysicsManager.FrameClock;
        if (_nextLoopClock <= c)
        {
            OnLoop?.Invoke(_nextLoopClock);
            _lastLoopClock = _nextLoopClock;
            _nextLoopClock = _nextTimeFunction(c, _nextTimeFraction, 1);
        }
        ProgressionEvent? progress = UpdateLoopTime;
        if (progress is null)
        {
            return;
        }
        float l = (float)_lastLoopClock;
        float n = (float)_nextLoopClock;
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
