namespace Tami.Game.Grid;

/// <summary>The colour of balls and pieces. White doubles as "no colour": setters keep their colour when given it.</summary>
public enum ColorType
{
    White = 0,
    Red = 1,
    Orange = 2,
    Black = 3,

    /// <summary>The fourth ball colour, which only the last chapter's boards use.</summary>
    Blue = 4,
}
