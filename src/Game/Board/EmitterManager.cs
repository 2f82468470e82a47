using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Game.Audio;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// Keeps the switched-on emitters of a level and makes each release a ball on every emission clock.
/// The emission sound and bursts are scheduled one emission ahead, so they land on the beat.
/// </summary>
public sealed class EmitterManager : Behaviour, ISimulationStep
{
    public RhythmConfig config = null!;
    public SoundSet? emitSounds;
    public GameObject? visualEffect;
    public readonly List<Emitter> activeEmitters = new();
    public double nextEmitClock = -1;

    public static EmitterManager? Instance { get; private set; }

    // Balls are emitted before the sliders and balls of the same step act.
    int ISimulationStep.StepOrder => 0;

    public void UpdateEmitting(Emitter emitter, bool enable)
    {
        PositionedParticles? particles = PositionedParticles.Instance;
        if (enable)
        {
            bool added = !activeEmitters.Contains(emitter);
            if (added)
            {
                activeEmitters.Add(emitter);
            }
            if (visualEffect != null && particles != null)
            {
                particles.Register(emitter.Transform, visualEffect);
                particles.Play(emitter.Transform, nextEmitClock);
            }
            if (added && activeEmitters.Count == 1 && emitSounds != null)
            {
                SoundManager.Instance?.PlaySound(emitSounds, nextEmitClock, 1f);
            }
        }
        else
        {
            activeEmitters.Remove(emitter);
            particles?.Unregister(emitter.Transform);
        }
    }

    public void Emit(double currentClock)
    {
        if (activeEmitters.Count == 0)
        {
            return;
        }
        PositionedParticles? particles = PositionedParticles.Instance;
        for (int i = 0; i < activeEmitters.Count; i++)
        {
            Emitter emitter = activeEmitters[i];
            emitter.Emit(currentClock);
            if (visualEffect != null)
            {
                particles?.Play(emitter.Transform, nextEmitClock);
            }
        }
        if (emitSounds != null)
        {
            SoundManager.Instance?.PlaySound(emitSounds, nextEmitClock, 1f);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        nextEmitClock = config.NextEmitClock(PhysicsManager.FixedClock);
    }

    protected override void OnEnable() => PhysicsManager.Register(this);

    protected override void OnDisable() => PhysicsManager.Unregister(this);

    void ISimulationStep.BeforeStep(double clock)
    {
        double current = nextEmitClock;
        if (clock >= current)
        {
            nextEmitClock = config.NextEmitClock(clock);
            Emit(current);
        }
    }

    void ISimulationStep.AfterStep(double clock)
    {
    }
}
