using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Board;

namespace Tami.Game.Tests.Board;

/// <summary>
/// Clears a ball's cell in a physics step after the balls have moved, the first time it sees the ball
/// being carried by <typeparamref name="T"/>, as a slider coming to rest there would.
/// </summary>
[ExecutionOrder(100)]
public sealed class LateCellClearer<T> : Behaviour where T : Block
{
    public Ball? target;

    protected override void FixedUpdate()
    {
        if (target != null && target.Enabled && target.CurrentCollisionBlock is T)
        {
            Vector3 p = target.Transform.Position;
            BallManager.Instance!.ClearCell(new Vector2(p.X, p.Y));
            target = null;
        }
    }
}
