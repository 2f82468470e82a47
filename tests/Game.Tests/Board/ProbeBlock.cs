using System.Collections.Generic;
using Tami.Game.Board;

namespace Tami.Game.Tests.Board;

/// <summary>A block that never collides; it notes each time a ball asks whether it will.</summary>
public sealed class ProbeBlock : Block
{
    public List<ProbeBlock>? asked;

    protected override bool IsApproaching(Ball ball, int towardsCenterX, int towardsCenterY)
    {
        asked?.Add(this);
        return false;
    }
}
