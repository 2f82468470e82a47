using Tami.Engine.Frame;
using Tami.Engine.Physics2D;
using Tami.Engine.Timing;
using Tami.Game.Support;

namespace Tami.Game.Rhythm;

/// <summary>
/// Binds the simulation to the audio clock: once per frame the frame clock follows the metronome
/// (extrapolated from frame time while the audio clock stands between blocks), and the physics world
/// is stepped by hand until the fixed clock has caught up.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class PhysicsManager : SingletonBehavior<PhysicsManager>
{
    public RhythmConfig? config;
    public bool fixedTimeSteps = true;
    public Metronome metronome = null!;

    private double _lastClock = -1;
    private double _engineTimeOffset;

    public static double FrameClock { get; private set; }

    public static double FrameDeltaClock { get; private set; }

    public static double FixedClock { get; private set; }

    public static double FixedDeltaClock { get; private set; }

    private double FixedClockStep { get; set; }

    private bool IsAutoSimulating { get; set; }

    private double Clock => metronome.Clock;

    protected override void OnAwake()
    {
        metronome = config == null ? new Metronome() : config.metronome;
    }

    protected override void Start()
    {
        FrameClock = metronome.Clock;
        FrameDeltaClock = 0;
        FixedClockStep = (double)Time.FixedDeltaTime;
        FixedClock = FrameClock;
        FixedDeltaClock = FixedClockStep;
        _engineTimeOffset = FrameClock - (double)Time.FrameTime;
        IsAutoSimulating = PhysicsSystem2D.AutoSimulation;
    }

    protected override void Update()
    {
        UpdateFrameClocks();
        if (!IsAutoSimulating)
        {
            UpdatePhysics();
        }
    }

    protected override void FixedUpdate()
    {
        if (IsAutoSimulating)
        {
            UpdateFixedClocks();
        }
    }

    private void UpdateFrameClocks()
    {
        double c = Clock;
        double p = _lastClock;
        _lastClock = c;
        double f = FrameClock;
        FrameClock = c;
        if (c != p)
        {
            _engineTimeOffset = c - (double)Time.FrameTime;
        }
        else
        {
            FrameClock = _engineTimeOffset + (double)Time.FrameTime;
        }
        FrameDeltaClock = FrameClock - f;
    }

    private void UpdatePhysics()
    {
        double gap = FrameClock - FixedClock;
        if (fixedTimeSteps)
        {
            FixedDeltaClock = FixedClockStep;
            while (gap >= FixedDeltaClock)
            {
                FixedClock += FixedDeltaClock;
                PhysicsSystem2D.Simulate((float)FixedDeltaClock);
                gap = FrameClock - FixedClock;
            }
        }
        else if (gap > 0)
        {
            FixedDeltaClock = gap;
            PhysicsSystem2D.Simulate((float)gap);
            FixedClock = FrameClock;
        }
    }

    private void UpdateFixedClocks()
    {
        FixedClock = ((double)Time.FixedTime - (double)Time.FrameTime) + FrameClock;
        FixedDeltaClock = FixedClockStep;
    }
}
