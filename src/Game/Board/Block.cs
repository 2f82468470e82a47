using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Support;

namespace Tami.Game.Board;

/// <summary>
/// A board piece that balls collide with. A plain block reflects a ball like a wall and plays its
/// sound exactly on the collision clock; subclasses change the outcome through the virtual steps.
/// </summary>
public class Block : Behaviour
{
    public SoundPlayer? sound;

    protected Vector2 Center
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected virtual Aligned? Aligned => GetComponent<GridAligned>();

    protected virtual GridAligned.Mode ExpectedSnapMode => GridAligned.Mode.Middle;

    /// <summary>True when the point lies further from the block centre in x than in y.</summary>
    public virtual bool IsHorizontalCollision(Vector2 collisionPoint, Vector2 moveDirection)
    {
        Vector2 c = Center;
        return MathF.Abs(c.X - collisionPoint.X) > MathF.Abs(c.Y - collisionPoint.Y);
    }

    public bool WillCollide(Ball.Collision ballCollision) =>
        IsApproaching(ballCollision.ball!, ballCollision.point) && WillCollideInternal(ballCollision);

    /// <summary>False ends the collision; true keeps it open for the next physics step.</summary>
    public bool HandleCollision(Ball.Collision ballCollision) => WillCollide(ballCollision) && !ResolveCollision(ballCollision);

    /// <summary>Schedules the block's effects for the collision; must not move the ball.</summary>
    public virtual void PrepareCollision(Ball.Collision ballCollision) => sound?.Play(ballCollision.clock);

    /// <summary>Reflects the ball on the side it arrives at; true when finished with the ball.</summary>
    public virtual bool ResolveCollision(Ball.Collision ballCollision)
    {
        Reflect(ballCollision);
        return true;
    }

    protected static void Reflect(Ball.Collision ballCollision)
    {
        Ball ball = ballCollision.ball!;
        Vector2 d = ball.MoveDirection;
        if (ballCollision.comingFrom.IsHorizontal())
        {
            d.X = -d.X;
        }
        else if (ballCollision.comingFrom.IsVertical())
        {
            d.Y = -d.Y;
        }
        ball.ChangeDirection(ballCollision.point, ballCollision.clock, d, adjustTrail: true);
    }

    protected virtual bool IsApproaching(Ball ball, int towardsCenterX, int towardsCenterY) =>
        towardsCenterX == ball.MoveDirectionX || towardsCenterY == ball.MoveDirectionY;

    protected virtual bool WillCollideInternal(Ball.Collision ballCollision) => true;

    private bool IsApproaching(Ball ball, Vector2 collisionPoint)
    {
        Vector2 s = (Center - collisionPoint).Sign(0.15f);
        return IsApproaching(ball, (int)s.X, (int)s.Y);
    }
}
