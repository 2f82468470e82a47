using Tami.Game.Grid;
using Tami.Game.Services.Locales;

namespace Tami.Game.Editor;

/// <summary>What each kind of piece is: where it may stand, how it turns and whether it is coloured.</summary>
public static class PieceSlots
{
    private static readonly Orientation[] Orientations = [Orientation.NE, Orientation.SE, Orientation.SW, Orientation.NW];
    private static readonly Direction[] Directions = [Direction.Up, Direction.Right, Direction.Down, Direction.Left];
    private static readonly ColorType[] Colors = [ColorType.Red, ColorType.Orange, ColorType.Black, ColorType.White];

    public static bool OnCell(PieceKind kind) => kind is not (PieceKind.Emitter or PieceKind.Goal or PieceKind.Separator);

    /// <summary>Pieces that play the level's chord when a ball hits them, each with its place in it.</summary>
    public static bool PlaysChord(PieceKind kind) =>
        kind is PieceKind.Block or PieceKind.HalfBlock or PieceKind.QuarterBlock or PieceKind.Portal or PieceKind.Slider;

    public static bool Colored(PieceKind kind) =>
        kind is PieceKind.Emitter or PieceKind.Goal or PieceKind.Separator or PieceKind.Character;

    /// <summary>How many turns bring the piece back: four for the diagonal and the cardinal faces, two for an axis.</summary>
    public static int Turns(PieceKind kind) => kind switch
    {
        PieceKind.Emitter or PieceKind.HalfBlock or PieceKind.Portal or PieceKind.QuarterBlock => 4,
        PieceKind.Separator or PieceKind.Slider => 2,
        _ => 1,
    };

    public static Orientation OrientationOf(int facing) => Orientations[facing & 3];

    public static int FacingOf(Orientation orientation) => System.Array.IndexOf(Orientations, orientation);

    public static Direction DirectionOf(int facing) => Directions[facing & 3];

    public static int FacingOf(Direction direction) => System.Array.IndexOf(Directions, direction);

    public static ColorType NextColor(ColorType color) => Colors[(System.Array.IndexOf(Colors, color) + 1) % Colors.Length];

    public static ColorType DefaultColor(PieceKind kind) => kind == PieceKind.Character ? ColorType.White : ColorType.Red;

    public static string Title(PieceKind kind) => kind switch
    {
        PieceKind.HalfBlock => "Half Block",
        PieceKind.QuarterBlock => "Quarter Block",
        _ => kind.ToString(),
    };

    /// <summary>The kind's name in the player's language, for the editor's lines.</summary>
    public static string Noun(PieceKind kind) => Localization.Translate(Title(kind).ToLowerInvariant());

    /// <summary>Why a piece of this kind and facing cannot stand at the point, or null when it can.</summary>
    public static string? Misplaced(PieceKind kind, int facing, int x2, int y2, int width, int height)
    {
        bool xEven = (x2 & 1) == 0;
        bool yEven = (y2 & 1) == 0;
        if (x2 < 0 || y2 < 0 || x2 > 2 * width || y2 > 2 * height)
        {
            return Localization.Translate("that is off the board");
        }
        if (OnCell(kind))
        {
            return xEven || yEven ? Localization.Format("the {0} goes in a cell", Noun(kind)) : null;
        }
        if (kind == PieceKind.Separator)
        {
            bool horizontal = facing == 1;
            bool fits = horizontal ? !xEven && yEven && y2 > 0 && y2 < 2 * height : xEven && !yEven && x2 > 0 && x2 < 2 * width;
            return fits ? null : Localization.Translate("a separator goes on an edge between two cells of the board");
        }
        return xEven != yEven ? null : Localization.Format("the {0} goes on a cell's edge", Noun(kind));
    }
}
