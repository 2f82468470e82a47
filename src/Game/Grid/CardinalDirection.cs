using System;

namespace Tami.Game.Grid;

/// <summary>The bits of <see cref="Direction"/> under compass names; the names double as animator state names.</summary>
[Flags]
public enum CardinalDirection
{
    North = 1,
    East = 2,
    South = 4,
    West = 8,
}
