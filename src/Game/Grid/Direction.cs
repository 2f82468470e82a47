using System;

namespace Tami.Game.Grid;

/// <summary>Sides and headings on the board as a bit set; 0 is no direction.</summary>
[Flags]
public enum Direction
{
    Up = 1,
    Right = 2,
    Down = 4,
    Left = 8,
}
