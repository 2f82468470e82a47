/*
 * Turns a LevelDraft into the YAML text of a level scene and saves it. Format writes the fixed
 * objects, then the pieces in list order: sliders go through WriteSlider, which wraps them in a
 * rail group, and both routes end in WritePiece for the template, position and overrides. Format
 * also numbers the portals as it goes, since their ids and pairs depend on that order.
 * LevelFileReader reads this layout back, so object names, template names and override keys have
 * to change in both classes together.
 */
using System;
using System.Globalization;
using System.IO;
using System.Text;
using Tami.Game.Grid;

namespace Tami.Game.Editor;

/// <summary>
/// Writes a board as a level scene in the form of the game's own levels (templates instanced with
/// their overrides), so a saved level reads and diffs like a hand-written one and can join the content.
/// </summary>
public static class LevelFileWriter
{
    private const string Templates = "templates/Board/";

    public static string Format(LevelDraft draft)
    {
        var b = new StringBuilder();
        // Blank comment lines are left out. The '# ' put before each line is what the reader
        // strips off again.
        foreach (string line in draft.Comment.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            b.Append("# ").AppendLine(line.TrimEnd());
        }
        b.AppendLine("objects:");
        b.AppendLine("  - template: " + Templates + "Managers");
        b.AppendLine("  - name: Board");
        // The position is the board's centre; the reader works the corner out from it and the size
        // of 'Cells'.
        b.AppendLine(CultureInfo.InvariantCulture, $"    position: [{N(draft.CenterX)}, {N(draft.CenterY)}, 1]");
        b.AppendLine("    components:");
        b.AppendLine("      - type: SpriteRenderer");
        b.AppendLine("        sprite: board_panel");
        b.AppendLine("        drawMode: Sliced");
        // One unit more than the cells each way, so the panel shows half a unit beyond them on
        // every side.
        b.AppendLine(CultureInfo.InvariantCulture, $"        size: [{N(draft.Width + 1)}, {N(draft.Height + 1)}]");
        b.AppendLine("        sortingLayer: Background");
        b.AppendLine("      - type: FittedBoard");
        b.AppendLine("    children:");
        b.AppendLine("      - name: Cells");
        b.AppendLine("        components:");
        b.AppendLine("          - type: SpriteRenderer");
        b.AppendLine("            sprite: cell");
        b.AppendLine("            drawMode: Tiled");
        // This is the size the reader takes as the board's width and height, so it must be the
        // exact cell count.
        b.AppendLine(CultureInfo.InvariantCulture, $"            size: [{N(draft.Width)}, {N(draft.Height)}]");
        b.AppendLine("            sortingLayer: Board");
        // A draft without music gets no music object at all, and the reader takes its absence as
        // empty music.
        if (draft.Music.Length > 0)
        {
            b.AppendLine("  - name: Level Music");
            b.AppendLine("    components:");
            b.AppendLine("      - type: LevelMusic");
            b.AppendLine("        part: " + draft.Music);
        }
        // An empty board leaves out the 'children' key, which would otherwise stand with no list
        // under it.
        b.AppendLine(draft.Pieces.IsEmpty ? "  - name: Pieces" : "  - name: Pieces\n    children:");
        int portals = 0;
        foreach (EditorPiece piece in draft.Pieces)
        {
            if (piece.Kind == PieceKind.Slider)
            {
                WriteSlider(b, draft, piece);
            }
            else
            {
                // The counter moves on only for portals, giving them 0, 1, 2 in list order; -1
                // marks a piece that gets no portal id.
                WritePiece(b, draft, piece, "      ", piece.Kind == PieceKind.Portal ? portals++ : -1);
            }
        }
        return b.ToString();
    }

    /// <summary>Writes beside the target first and renames it into place, so a failed write leaves any old file as it was.</summary>
    public static void Save(LevelDraft draft, string path)
    {
        // The full path is needed because a bare file name has no directory part to create.
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file lies in the target's own folder, so the move is a rename within one
        // volume. One left by an earlier failed save is overwritten.
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, Format(draft));
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>The id a portal is referred to by: portals pair up in the order they were placed.</summary>
    internal static string PortalId(int index) => "portal" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes one list entry at the given indent, which is deeper for a slider inside its rail
    /// group. The portal argument is the piece's number among the portals, or -1.
    /// </summary>
    private static void WritePiece(StringBuilder b, LevelDraft draft, EditorPiece piece, string indent, int portal)
    {
        // A separator's facing is carried by the choice of template, so no override is written for
        // it below.
        string template = piece.Kind == PieceKind.Separator && piece.Horizontal ? "SeparatorH" : piece.Kind.ToString();
        b.AppendLine(CultureInfo.InvariantCulture, $"{indent}- template: {Templates}{template}");
        b.AppendLine(CultureInfo.InvariantCulture, $"{indent}  name: {Text(piece.Name)}");
        if (portal >= 0)
        {
            b.AppendLine(CultureInfo.InvariantCulture, $"{indent}  id: {PortalId(portal)}");
        }
        // Depth depends on the kind alone, and the reader ignores it, so it does not survive as
        // part of a piece.
        float z = piece.Kind == PieceKind.Spot ? 0.5f : 0f;
        // Half cells become scene units: with the origin at -2, an X2 of 5 is written as -2 + 2.5
        // = 0.5.
        b.AppendLine(CultureInfo.InvariantCulture, $"{indent}  position: [{N(draft.OriginX + piece.X2 / 2f)}, {N(draft.OriginY + piece.Y2 / 2f)}, {N(z)}]");
        // Overrides are gathered apart first, so that the 'set:' line is written only if at least
        // one follows.
        var set = new StringBuilder();
        string inner = indent + "    ";
        switch (piece.Kind)
        {
            case PieceKind.Emitter:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}Emitter.orientation: {PieceSlots.OrientationOf(piece.Facing)}");
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}Emitter.color: {piece.Color}");
                break;
            case PieceKind.HalfBlock:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}HalfBlock.faceOrientation: {PieceSlots.OrientationOf(piece.Facing)}");
                break;
            case PieceKind.QuarterBlock:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}QuarterBlock.faceDirection: {PieceSlots.DirectionOf(piece.Facing)}");
                break;
            case PieceKind.Portal:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}Portal.faceOrientation: {PieceSlots.OrientationOf(piece.Facing)}");
                if (PartnerExists(draft, portal))
                {
                    // Flipping the lowest bit gives the partner's number: 0 and 1 refer to each
                    // other, as do 2 and 3.
                    set.AppendLine(CultureInfo.InvariantCulture, $"{inner}Portal.other: {{ref: {PortalId(portal ^ 1)}}}");
                }
                break;
            case PieceKind.Slider:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}Slider.horizontal: {(piece.Horizontal ? "true" : "false")}");
                break;
            case PieceKind.Separator or PieceKind.Goal:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}{piece.Kind}.color: {piece.Color}");
                break;
            // A white character matches no case and so writes no colour; on reading it gets the
            // kind's default colour.
            case PieceKind.Character when piece.Color != ColorType.White:
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}Character.color: {piece.Color}");
                break;
        }
        if (PieceSlots.PlaysChord(piece.Kind))
        {
            set.AppendLine(CultureInfo.InvariantCulture, $"{inner}ChordPlayer.sortId: {N(piece.SortId)}");
            // The draft's one chord is repeated on each piece that plays it, and left out when it
            // is the default, which the reader assumes if it finds none.
            if (draft.Chord != LevelDraft.DefaultChord)
            {
                set.AppendLine(CultureInfo.InvariantCulture, $"{inner}ChordPlayer.chord: {{asset: {draft.Chord}}}");
            }
        }
        if (set.Length > 0)
        {
            b.AppendLine(CultureInfo.InvariantCulture, $"{indent}  set:").Append(set);
        }
    }

    private static bool PartnerExists(LevelDraft draft, int portal)
    {
        int count = 0;
        foreach (EditorPiece p in draft.Pieces)
        {
            count += p.Kind == PieceKind.Portal ? 1 : 0;
        }
        // With three portals the last has number 2 and its partner would be 3, which is not below
        // the count, so it is written without a reference to a missing id.
        return (portal ^ 1) < count;
    }

    // A slider runs on a rail: a tiled track under it and an end piece at each end, kept together.
    private static void WriteSlider(StringBuilder b, LevelDraft draft, EditorPiece slider)
    {
        float from = slider.RailFrom / 2f;
        float to = slider.RailTo / 2f;
        float middle = (from + to) / 2f;
        // The ends are cell centres, so the track covers one cell more than their distance: a rail
        // of 3 to 7 has its middle at 2.5 and is 4 / 2 + 1 = 3 cells long.
        int cells = (Math.Abs(slider.RailTo - slider.RailFrom) / 2) + 1;
        // X and Y take a place along the rail and return scene coordinates; the axis across the
        // rail stays at the slider's own position.
        float X(float along) => draft.OriginX + (slider.Horizontal ? along : slider.X2 / 2f);
        float Y(float along) => draft.OriginY + (slider.Horizontal ? slider.Y2 / 2f : along);
        b.AppendLine(CultureInfo.InvariantCulture, $"      - name: {Text(slider.Name + " Rail")}");
        b.AppendLine("        children:");
        b.AppendLine("          - name: Track");
        b.AppendLine(CultureInfo.InvariantCulture, $"            position: [{N(X(middle))}, {N(Y(middle))}, 0]");
        // The track's size is given as 1 wide and so many cells high, so a horizontal rail needs a
        // quarter turn.
        if (slider.Horizontal)
        {
            b.AppendLine("            rotation: 90");
        }
        b.AppendLine("            components:");
        b.AppendLine("              - type: SpriteRenderer");
        b.AppendLine("                sprite: rail");
        b.AppendLine("                drawMode: Tiled");
        b.AppendLine(CultureInfo.InvariantCulture, $"                size: [1, {N(cells)}]");
        b.AppendLine("                sortingLayer: Spot");
        // The order matters: the reader takes the first rail end as RailFrom and the second as
        // RailTo.
        foreach ((string end, float at) in new[] { ("A", from), ("B", to) })
        {
            b.AppendLine(CultureInfo.InvariantCulture, $"          - template: {Templates}RailEnd");
            b.AppendLine(CultureInfo.InvariantCulture, $"            name: Rail End {end}");
            b.AppendLine(CultureInfo.InvariantCulture, $"            position: [{N(X(at))}, {N(Y(at))}, 0]");
        }
        WritePiece(b, draft, slider, "          ", -1);
    }

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a comma would split one number into
    /// two inside a YAML list.
    /// </summary>
    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);

    // Names are plain words; anything YAML would misread is quoted.
    private static string Text(string value) =>
        value.Length > 0 && value.Trim() == value && value.IndexOfAny([':', '#', '{', '}', '[', ']', ',', '\'', '"', '&', '*', '!', '|', '>', '%', '@', '`']) < 0
        && !char.IsDigit(value[0]) && value[0] != '-' && value[0] != '?'
            ? value
            : "'" + value.Replace("'", "''", StringComparison.Ordinal) + "'";
}
