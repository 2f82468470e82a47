using System.Collections.Generic;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Timing;
using Tami.Game.Support;

namespace Tami.Game.Rhythm;

/// <summary>
/// Binds the simulation to the audio clock: once per frame the frame clock follows the metronome
/// (extrapolated from frame time while the audio clock stands between blocks), and the physics world
/// is stepped by hand until the fixed clock has caught up. Every step moves the fixed clock first,
/// lets the registered pieces act on it, moves the world and lets them act on its contacts, so a
/// long frame is a run of ordinary steps and nothing that begins and ends within it is skipped.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class PhysicsManager : SingletonBehavior<PhysicsManager>
{
    public RhythmConfig? config;
    public bool fixedTimeSteps = true;
    public Metronome metronome = null!;

    private static readonly List<ISimulationStep?> Participants = new();
    private static readonly List<ISimulationStep> Joining = new();
    private static bool _stepping;
    private static bool _left;

    private double _lastClock = -1;
    private double _engineTimeOffset;

    public static double FrameClock { get; private set; }

    public static double FrameDeltaClock { get; private set; }

    public static double FixedClock { get; private set; }

    public static double FixedDeltaClock { get; private set; }

    private double FixedClockStep { get; set; }

    private bool IsAutoSimulating { get; set; }

    private double Clock => metronome.Clock;

    /// <summary>Makes the piece act in every physics step from the next one on.</summary>
    public static void Register(ISimulationStep participant)
    {
        if (Participants.Contains(participant) || Joining.Contains(participant))
        {
            return;
        }
        if (_stepping)
        {
            Joining.Add(participant);
            return;
        }
        Insert(participant);
    }

    public static void Unregister(ISimulationStep participant)
    {
        Joining.Remove(participant);
        int i = Participants.IndexOf(participant);
        if (i < 0)
        {
            return;
        }
        if (_stepping)
        {
            // Slots stay put while a step walks the list; the gap closes after it.
            Participants[i] = null;
            _left = true;
        }
        else
        {
            Participants.RemoveAt(i);
        }
    }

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
                Step((float)FixedDeltaClock);
                gap = FrameClock - FixedClock;
            }
        }
        else if (gap > 0)
        {
            // The pieces are placed for the end of the step, so the clock moves before the world does.
            FixedDeltaClock = gap;
            FixedClock = FrameClock;
            Step((float)gap);
        }
    }

    private static void Step(float dt)
    {
        RunParticipants(before: true);
        PhysicsSystem2D.Simulate(dt);
        RunParticipants(before: false);
    }

    private static void RunParticipants(bool before)
    {
        double clock = FixedClock;
        _stepping = true;
        try
        {
            for (int i = 0; i < Participants.Count; i++)
            {
                ISimulationStep? p = Participants[i];
                if (p is null)
                {
                    continue;
                }
                if (p is EngineObject o && o.IsDestroyed)
                {
                    Participants[i] = null;
                    _left = true;
                    continue;
                }
                if (before)
                {
                    p.BeforeStep(clock);
                }
                else
                {
                    p.AfterStep(clock);
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_left)
        {
            Participants.RemoveAll(static p => p is null);
            _left = false;
        }
        for (int i = 0; i < Joining.Count; i++)
        {
            Insert(Joining[i]);
        }
        Joining.Clear();
    }

    private static void Insert(ISimulationStep participant)
    {
        int at = Participants.Count;
        while (at > 0 && Participants[at - 1] is { } before && before.StepOrder > participant.StepOrder)
        {
            at--;
        }
        Participants.Insert(at, participant);
    }

    private void UpdateFixedClocks()
    {
        FixedClock = ((double)Time.FixedTime - (double)Time.FrameTime) + FrameClock;
        FixedDeltaClock = FixedClockStep;
        // The engine moves the world itself after this; what its contacts bring waits for the next step.
        RunParticipants(before: true);
    }
}
