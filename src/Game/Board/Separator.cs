using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// A coloured barrier on a cell edge: a ball of its colour jumps over it, any other bounces off along
/// a curve one grid unit long and leaves with its motion across the edge reversed.
/// </summary>
public sealed class Separator : EdgeElement
{
    public SoundPlayer? passSound;
    public bool horizontal;
    public ColorType color = ColorType.Red;
    public AnimationCurve movementCurve = new();

    private Animator? _animator;

    public ColorType Color
    {
        get => color;
        set => PieceColor.Set(this, ref color, value);
    }

    protected override bool Horizontal => horizontal;

    protected override GridAligned.Mode ExpectedSnapMode => horizontal ? GridAligned.Mode.Horizontal : GridAligned.Mode.Vertical;

    public override void PrepareCollision(Ball.Collision ballCollision)
    {
        if (ballCollision.ball!.Color == color)
        {
            ballCollision.AdvanceClock(2);
            passSound?.Play(ballCollision.clock);
            _animator?.SetTrigger(AnimatorParameters.Pass);
        }
        else
        {
            ballCollision.AdvanceClock(4);
            sound?.Play(ballCollision.clock);
            _animator?.SetTrigger(ballCollision.comingFrom == Direction.Left ? AnimatorParameters.ReflectL : AnimatorParameters.ReflectR);
        }
    }

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        double now = PhysicsManager.FixedClock;
        double u = ballCollision.config!.UnitDuration;
        Ball ball = ballCollision.ball!;
        if (ball.Color == color)
        {
            bool before = now < ballCollision.clock + (u * 0.5);
            ball.Jumping = before;
            return !before;
        }
        Vector2 p = GetReflectionPosition(ballCollision, now);
        if (now < ballCollision.clock + u)
        {
            ball.MoveTo(p);
            return false;
        }
        Vector2 d = ball.MoveDirection;
        Vector2 reversed = horizontal ? new Vector2(d.X, -d.Y) : new Vector2(-d.X, d.Y);
        ball.ChangeDirection(p, ballCollision.clock + u, reversed, adjustTrail: true);
        return true;
    }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        Color = color;
    }

    private Vector2 GetReflectionPosition(Ball.Collision e, double clock)
    {
        float t = (float)Math.Clamp((clock - e.clock) / e.config!.UnitDuration, 0.0, 1.0);
        float a = movementCurve.Evaluate(t);
        Vector2 d = e.ball!.MoveDirection;
        return horizontal
            ? new Vector2(e.point.X + (d.X * t), e.point.Y + (d.Y * a))
            : new Vector2(e.point.X + (d.X * a), e.point.Y + (d.Y * t));
    }
}
