/*
 * Turns a level draft into a changed one, or into a reason for refusal, and keeps no state between
 * calls. Move, Turn and Recolor look a piece up by name, build an altered copy and hand it to
 * Replace, while Place builds a new piece and adds it. Both routes pass through Refusal, which
 * holds the rules for where a piece may stand, and Resize runs the same rules over the pieces
 * already placed. Coordinates count half cells from the board's lower left corner, so cell centres
 * have odd numbers: 1, 3, 5 and so on.
 */
using System;
using System.Globalization;
using Tami.Game.Services.Locales;

namespace Tami.Game.Editor;

/// <summary>
/// The edits a board can take. Each returns a new draft or says why it cannot be done, so that a
/// refused edit leaves the board as it was and the player sees the reason.
/// </summary>
public static class LevelEdits
{
    /// <summary>
    /// Both bounds are inclusive and count whole cells, unlike piece coordinates, which count half
    /// cells.
    /// </summary>
    public const int MinSize = 2;
    public const int MaxSize = 16;

    /// <summary>Cells a new slider's rail runs on beyond the slider's own.</summary>
    private const int RailCells = 2;

    public static EditResult Place(LevelDraft draft, PieceKind kind, int x2, int y2, int facing = 0)
    {
        // The facing wraps at the number of turns the kind has, so 5 on a kind with four turns
        // becomes 1. Pieces that play no chord keep sort id 0, which NextSortId leaves out of its
        // count.
        var piece = new EditorPiece(kind, FreeName(draft, kind), x2, y2)
        {
            Facing = facing % PieceSlots.Turns(kind),
            Color = PieceSlots.DefaultColor(kind),
            SortId = PieceSlots.PlaysChord(kind) ? NextSortId(draft) : 0,
        };
        // The rail has to be laid before Refusal runs, because a slider with both rail ends at
        // their default fails the length rule.
        piece = kind == PieceKind.Slider ? WithRail(piece, draft) : piece;
        return Refusal(draft, piece, null) is string why ? EditResult.Refused(why) : draft.With(draft.Pieces.Add(piece));
    }

    public static EditResult Remove(LevelDraft draft, string name) =>
        draft.Find(name) is EditorPiece piece ? draft.With(draft.Pieces.Remove(piece)) : EditResult.Refused(Localization.Format("there is no '{0}'", name));

    public static EditResult Move(LevelDraft draft, string name, int x2, int y2)
    {
        if (draft.Find(name) is not EditorPiece piece)
        {
            return EditResult.Refused(Localization.Format("there is no '{0}'", name));
        }
        EditorPiece moved = piece with { X2 = x2, Y2 = y2 };
        if (piece.Kind == PieceKind.Slider)
        {
            // The rail stores positions along its axis only, so it shifts by the move along that
            // axis; a move across it carries the rail with no change. A horizontal slider moved
            // from X2 3 to 5 takes a rail of 3 to 7 to 5 to 9.
            int shift = piece.Horizontal ? x2 - piece.X2 : y2 - piece.Y2;
            moved = moved with { RailFrom = piece.RailFrom + shift, RailTo = piece.RailTo + shift };
        }
        return Replace(draft, piece, moved);
    }

    public static EditResult Turn(LevelDraft draft, string name)
    {
        if (draft.Find(name) is not EditorPiece piece)
        {
            return EditResult.Refused(Localization.Format("there is no '{0}'", name));
        }
        int turns = PieceSlots.Turns(piece.Kind);
        if (turns == 1)
        {
            return EditResult.Refused(Localization.Format("the {0} cannot turn", PieceSlots.Noun(piece.Kind)));
        }
        EditorPiece turned = piece with { Facing = (piece.Facing + 1) % turns };
        // The old rail's numbers belong to the other axis, so a turned slider gets a new rail of
        // standard length from where it stands.
        return Replace(draft, piece, piece.Kind == PieceKind.Slider ? WithRail(turned, draft) : turned);
    }

    public static EditResult Recolor(LevelDraft draft, string name)
    {
        if (draft.Find(name) is not EditorPiece piece)
        {
            return EditResult.Refused(Localization.Format("there is no '{0}'", name));
        }
        return PieceSlots.Colored(piece.Kind)
            ? Replace(draft, piece, piece with { Color = PieceSlots.NextColor(piece.Color) })
            : EditResult.Refused(Localization.Format("the {0} takes no colour", PieceSlots.Noun(piece.Kind)));
    }

    /// <summary>Grows or shrinks the board from its right and top; pieces that would fall off refuse it.</summary>
    public static EditResult Resize(LevelDraft draft, int width, int height)
    {
        if (width < MinSize || height < MinSize || width > MaxSize || height > MaxSize)
        {
            return EditResult.Refused(Localization.Format("a board is {0} to {1} cells each way", MinSize, MaxSize));
        }
        LevelDraft resized = draft.Resized(width, height);
        foreach (EditorPiece piece in draft.Pieces)
        {
            // Each piece is passed as its own old state too, so it does not clash with itself on
            // the resized board.
            if (Refusal(resized, piece, piece) is not null)
            {
                return EditResult.Refused(Localization.Format("'{0}' would be off the board", piece.Name));
            }
        }
        return resized;
    }

    public static EditResult SetChord(LevelDraft draft, string chord) => draft.WithChord(chord);

    public static EditResult SetMusic(LevelDraft draft, string music) => draft.WithMusic(music);

    /// <summary>
    /// The new piece takes the old one's place in the list. That order must hold, since the level
    /// writer pairs portals by it.
    /// </summary>
    private static EditResult Replace(LevelDraft draft, EditorPiece old, EditorPiece piece) =>
        Refusal(draft, piece, old) is string why ? EditResult.Refused(why) : draft.With(draft.Pieces.Replace(old, piece));

    /// <summary>Why the piece cannot stand where it is on the board, ignoring <paramref name="self"/> (its own old state).</summary>
    internal static string? Refusal(LevelDraft draft, EditorPiece piece, EditorPiece? self)
    {
        if (PieceSlots.Misplaced(piece.Kind, piece.Facing, piece.X2, piece.Y2, draft.Width, draft.Height) is string misplaced)
        {
            return misplaced;
        }
        // Rail ends are cell centres in half cells, so a difference of 2 means two neighbouring
        // cells, the shortest rail allowed.
        if (piece.Kind == PieceKind.Slider && (Math.Abs(piece.RailTo - piece.RailFrom) < 2 || !RailOnBoard(piece, draft)))
        {
            return Localization.Translate("a slider needs a rail of two cells or more on the board");
        }
        foreach (EditorPiece other in draft.Pieces)
        {
            // The name is compared as well as the reference, so the old state is still recognised
            // if the draft holds another copy of it. With no old state, as in Place, nothing is
            // skipped.
            if (ReferenceEquals(other, self) || other.Name == self?.Name)
            {
                continue;
            }
            // A character and a spot may share a place, whichever of them came first; two
            // characters or two spots may not.
            bool shareable = (piece.Kind, other.Kind) is (PieceKind.Character, PieceKind.Spot) or (PieceKind.Spot, PieceKind.Character);
            if (other.X2 == piece.X2 && other.Y2 == piece.Y2 && !shareable)
            {
                return Localization.Format("'{0}' is already there", other.Name);
            }
            if (PieceSlots.OnCell(piece.Kind) && piece.Kind != PieceKind.Spot && OnRail(other, piece.X2, piece.Y2) && piece.Kind != PieceKind.Slider)
            {
                return Localization.Format("that is on the rail of '{0}'", other.Name);
            }
        }
        return null;
    }

    private static bool OnRail(EditorPiece slider, int x2, int y2)
    {
        if (slider.Kind != PieceKind.Slider)
        {
            return false;
        }
        // Splits the point into its place along the rail and its distance from it. Both ends count
        // as on the rail, and Min and Max are needed because a rail may run backwards, as from 7
        // to 3.
        int along = slider.Horizontal ? x2 : y2;
        int across = slider.Horizontal ? y2 - slider.Y2 : x2 - slider.X2;
        return across == 0 && along >= Math.Min(slider.RailFrom, slider.RailTo) && along <= Math.Max(slider.RailFrom, slider.RailTo);
    }

    private static bool RailOnBoard(EditorPiece slider, LevelDraft draft)
    {
        // The outermost cell centres are 1 and twice the size less one: on a board 5 cells wide a
        // horizontal rail must stay within 1 to 9.
        int limit = 2 * (slider.Horizontal ? draft.Width : draft.Height);
        return Math.Min(slider.RailFrom, slider.RailTo) >= 1 && Math.Max(slider.RailFrom, slider.RailTo) <= limit - 1;
    }

    /// <summary>A rail from the slider's cell on along its axis, or back where the board ends first.</summary>
    private static EditorPiece WithRail(EditorPiece slider, LevelDraft draft)
    {
        int at = slider.Horizontal ? slider.X2 : slider.Y2;
        int limit = 2 * (slider.Horizontal ? draft.Width : draft.Height) - 1;
        // On a board 5 cells wide the limit is 9: a slider at 3 gets a rail to 7, while one at 7
        // would reach 11 and so runs back to 3. The lower bound of 1 cuts the backward rail short
        // on small boards.
        int to = at + 2 * RailCells <= limit ? at + 2 * RailCells : Math.Max(1, at - 2 * RailCells);
        return slider with { RailFrom = at, RailTo = to };
    }

    private static int NextSortId(LevelDraft draft)
    {
        // One past the highest id in use, so gaps left by removed pieces are not filled: ids 0 and
        // 2 give 3, and a board with no chord players gives 0.
        int next = 0;
        foreach (EditorPiece p in draft.Pieces)
        {
            next = PieceSlots.PlaysChord(p.Kind) ? Math.Max(next, p.SortId + 1) : next;
        }
        return next;
    }

    private static string FreeName(LevelDraft draft, PieceKind kind)
    {
        // Takes the lowest free number, so a removed piece's name can come back. The loop ends
        // because a draft holds finitely many names.
        for (int n = 1; ; n++)
        {
            string name = PieceSlots.Title(kind) + " " + n.ToString(CultureInfo.InvariantCulture);
            if (draft.Find(name) is null)
            {
                return name;
            }
        }
    }
}
