using Tami.Game.Grid;

namespace Tami.Game.Editor;

/// <summary>
/// One piece of a board being edited. Its place is in half cells from the board's lower-left
/// corner, so cell centres are odd on both axes and cell edges even on one: the slot a kind may
/// take is a parity rule. <see cref="Facing"/> is the kind's turn (0 to 3, or 0 and 1 for the
/// axis of a separator or a slider); a slider's rail runs from <see cref="RailFrom"/> to
/// <see cref="RailTo"/> along its axis, in the same half cells.
/// </summary>
public sealed record EditorPiece(PieceKind Kind, string Name, int X2, int Y2)
{
    public int Facing { get; init; }

    public ColorType Color { get; init; } = ColorType.Red;

    /// <summary>The piece's place among the chord's notes (pieces that play the chord).</summary>
    public int SortId { get; init; }

    public int RailFrom { get; init; }

    public int RailTo { get; init; }

    public bool Horizontal => Facing == 1;
}
