namespace Tami.Game.Editor;

/// <summary>Every piece the editor can put on a board; each is one template of the board's pieces.</summary>
public enum PieceKind
{
    Emitter,
    Block,
    HalfBlock,
    QuarterBlock,
    Separator,
    Portal,
    Goal,
    Character,
    Spot,
    Slider,
}
