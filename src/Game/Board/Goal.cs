using System;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// A coloured piece on a board edge. A ball of its colour is caught and lights it for a bar, which
/// raises the totem; a ball of another colour passes on with a miss effect.
/// </summary>
public sealed class Goal : EdgeElement
{
    public SoundPlayer? missSound;
    public ParticleSystem? missParticles;
    public AssetSwap? missSwap;
    public ColorType color = ColorType.Red;

    private Animator? _animator;
    private Metronome? _metronome;
    private double _hitClock = -1;
    private double _deactivateClock = -1;

    public ColorType Color
    {
        get => color;
        set => PieceColor.Set(this, ref color, value);
    }

    /// <summary>Lit from the frame that reaches an accepted ball's clock until a bar after the last one.</summary>
    public bool IsLit => _deactivateClock != -1;

    protected override GridAligned.Mode ExpectedSnapMode => GridAligned.Mode.Edge;

    /// <summary>Centred on a cell column, so lying along a horizontal edge.</summary>
    protected override bool Horizontal
    {
        get
        {
            float x = Transform.Position.X;
            return MathF.Abs(x - MathF.Round(x, MidpointRounding.ToEven)) > float.Epsilon;
        }
    }

    public override void PrepareCollision(Ball.Collision ballCollision)
    {
        ballCollision.AdvanceClock(2);
        double clock = ballCollision.clock;
        Ball ball = ballCollision.ball!;
        if (ball.Color == color)
        {
            if (!IsLit && missParticles != null)
            {
                missParticles.Stop(withChildren: true, clear: true);
            }
            sound?.Play(clock);
            _metronome = ballCollision.config!.metronome;
            _hitClock = clock;
            _deactivateClock = clock + _metronome.BarDuration;
            Totem.Instance?.PlaySoundEffect(_hitClock);
        }
        else if (!IsLit)
        {
            missSwap?.SetColor(ball.Color);
            missSound?.Play(clock);
            missParticles?.Play();
        }
    }

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        if (PhysicsManager.FixedClock < ballCollision.clock + (ballCollision.config!.UnitDuration / 2))
        {
            return false;
        }
        Ball ball = ballCollision.ball!;
        if (ball.Color != color)
        {
            return true;
        }
        ball.Remove();
        return false;
    }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        Color = color;
    }

    protected override void Start()
    {
        Totem.Instance?.AddGoal(this);
    }

    protected override void Update()
    {
        double now = PhysicsManager.FrameClock;
        if (_hitClock != -1 && now >= _hitClock)
        {
            _animator?.SetBool(AnimatorParameters.Active, true);
            _animator?.SetTrigger(AnimatorParameters.Hit);
            Totem.Instance?.ActivateGoal(this, _hitClock);
            _hitClock = -1;
        }
        else if (_hitClock == -1 && _deactivateClock != -1 && now >= _deactivateClock)
        {
            _animator?.SetBool(AnimatorParameters.Active, false);
            Totem.Instance?.DeactivateGoal(this);
            _deactivateClock = -1;
        }
    }

    protected override void OnDestroy()
    {
        Totem.Instance?.RemoveGoal(this);
    }
}
