using System.Numerics;
using Tami.Game.Grid;
using Tami.Game.Support;

namespace Tami.Game.Board;

/// <summary>A piece on a cell edge (goals, separators): it reacts only to balls arriving across its edge.</summary>
public abstract class EdgeElement : Block
{
    protected abstract bool Horizontal { get; }

    public override bool IsHorizontalCollision(Vector2 collisionPoint, Vector2 moveDirection)
    {
        Vector2 s = (Center - collisionPoint).Sign();
        Vector2 m = moveDirection.Sign();
        bool same = Vector2.DistanceSquared(s, m) < 1e-10f;
        return same ^ Horizontal;
    }

    protected override bool IsApproaching(Ball ball, int towardsCenterX, int towardsCenterY) =>
        towardsCenterX == ball.MoveDirectionX && towardsCenterY == ball.MoveDirectionY;

    protected override bool WillCollideInternal(Ball.Collision ballCollision) =>
        Horizontal
            ? Directions.Vertical.ContainsAll(ballCollision.comingFrom)
            : Directions.Horizontal.ContainsAll(ballCollision.comingFrom);
}
