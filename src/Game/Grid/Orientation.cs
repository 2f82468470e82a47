namespace Tami.Game.Grid;

/// <summary>The four diagonal quadrants, each the union of two adjacent <see cref="Direction"/> bits.</summary>
// 0 is "no orientation": the conversions produce it, so it needs no name.
public enum Orientation
{
    NE = 3,
    SE = 6,
    SW = 12,
    NW = 9,
}
