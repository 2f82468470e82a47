namespace Tami.Game.Grid;

/// <summary>The four diagonal quadrants, each the union of two adjacent <see cref="Direction"/> bits.</summary>
#pragma warning disable CA1008 // 0 is "no orientation" and is produced by the conversions, not named
public enum Orientation
#pragma warning restore CA1008
{
    NE = 3,
    SE = 6,
    SW = 12,
    NW = 9,
}
