using System.Collections.Generic;
using Tami.Game.Board;

namespace Tami.Game.Tests.Board;

/// <summary>A plain block that keeps a copy of every collision it prepares and resolves.</summary>
public sealed class RecordingBlock : Block
{
    public List<Ball.Collision> Prepared { get; } = new();

    public List<Ball.Collision> Resolved { get; } = new();

    public override void PrepareCollision(Ball.Collision ballCollision)
    {
        Prepared.Add(ballCollision);
        base.PrepareCollision(ballCollision);
    }

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        Resolved.Add(ballCollision);
        return base.ResolveCollision(ballCollision);
    }
}
