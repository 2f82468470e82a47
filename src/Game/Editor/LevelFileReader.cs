/*
 * Parses a level scene into a LevelDraft. Read loads the YAML tree and passes it to Board, which
 * finds the board's size and origin first and then walks the root objects for pieces and music.
 * Piece and Make turn one node into an EditorPiece, using the stored origin to convert scene
 * positions to half cells. Whatever does not fit ends the read with a ContentException built by
 * Error from the node's line and column. The small helpers at the end return null for a missing
 * entry, or throw where the entry is required.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.IO;
using System.Linq;
using Tami.Engine.Content;
using Tami.Game.Grid;
using YamlDotNet.RepresentationModel;

namespace Tami.Game.Editor;

/// <summary>
/// Reads a level scene back into a board for the editor: the board object's cells and the pieces
/// under 'Pieces', each a board template with its overrides. Anything else a hand-written level may
/// hold is not the editor's to keep, and a file it cannot represent is refused with its place.
/// </summary>
public sealed class LevelFileReader
{
    private const string Templates = "templates/Board/";

    /// <summary>
    /// The name of the file as error messages show it; it may differ from the path that is read.
    /// </summary>
    private readonly string _display;
    /// <summary>
    /// The board's lower left corner in scene units. Board sets both fields before it reads the
    /// first piece, because Half subtracts them.
    /// </summary>
    private float _originX;
    private float _originY;

    private LevelFileReader(string display) => _display = display;

    public static LevelDraft Read(string path, string? display = null)
    {
        display ??= path;
        YamlNode root = ContentReader.ReadFile(path, display);
        LevelDraft draft = new LevelFileReader(display).Board(root);
        // The parsed tree carries no comments, so the file is opened a second time for the ones at
        // its head.
        return draft.WithComment(LeadingComment(path));
    }

    private LevelDraft Board(YamlNode root)
    {
        YamlSequenceNode objects = Map(root, "a level scene: a mapping with 'objects'") is var map && Child(map, "objects") is YamlSequenceNode list
            ? list
            : throw Error(root, "a level scene: a mapping with 'objects', the list of root objects");
        YamlMappingNode board = objects.Children.OfType<YamlMappingNode>().FirstOrDefault(o => Scalar(o, "name") == "Board")
            ?? throw Error(root, "an object named 'Board' with the board's cells");
        (float cx, float cy) = Position(board);
        YamlMappingNode cells = (Child(board, "children") as YamlSequenceNode)?.Children.OfType<YamlMappingNode>().FirstOrDefault(o => Scalar(o, "name") == "Cells")
            ?? throw Error(board, "the board's 'Cells' child, whose tiled size is the board's size");
        (float w, float h) = Vector(Renderer(cells), "size");
        // The cell count comes from the tiled size of 'Cells', not from the board's own renderer,
        // whose panel is larger than the cells.
        int width = Whole(w, cells);
        int height = Whole(h, cells);
        // The board's position is its centre, so the corner lies half the size away. It must fall
        // on a whole unit: a board 5 wide centred at 2.5 starts at 0, but one centred at 0 would
        // start at -2.5 and is refused.
        int originX = Whole(cx - (width / 2f), board);
        int originY = Whole(cy - (height / 2f), board);
        _originX = originX;
        _originY = originY;

        var pieces = new List<EditorPiece>();
        string chord = LevelDraft.DefaultChord;
        string music = string.Empty;
        // Root objects with other names are passed over. A 'Pieces' object without children simply
        // adds nothing, which is how an empty board is saved.
        foreach (YamlMappingNode o in objects.Children.OfType<YamlMappingNode>())
        {
            if (Scalar(o, "name") == "Pieces" && Child(o, "children") is YamlSequenceNode children)
            {
                foreach (YamlNode node in children.Children)
                {
                    Piece(Map(node, "a board piece"), pieces, ref chord);
                }
            }
            if (Scalar(o, "name") == "Level Music" && Child(o, "components") is YamlSequenceNode components)
            {
                music = components.Children.OfType<YamlMappingNode>().Select(c => Scalar(c, "part")).FirstOrDefault(p => p is not null) ?? string.Empty;
            }
        }
        return new LevelDraft(width, height, pieces.ToImmutableList()) { OriginX = originX, OriginY = originY }.WithChord(chord).WithMusic(music);
    }

    private void Piece(YamlMappingNode node, List<EditorPiece> pieces, ref string chord)
    {
        string? template = Scalar(node, "template");
        if (template is null)
        {
            // A slider's rail: a group holding the track, its two ends and the slider itself.
            YamlMappingNode[] parts = (Child(node, "children") as YamlSequenceNode)?.Children.OfType<YamlMappingNode>().ToArray() ?? [];
            YamlMappingNode slider = parts.FirstOrDefault(p => Scalar(p, "template") == Templates + "Slider")
                ?? throw Error(node, "a board piece template, or a rail group with a slider");
            YamlMappingNode[] ends = parts.Where(p => Scalar(p, "template") == Templates + "RailEnd").ToArray();
            if (ends.Length != 2)
            {
                throw Error(node, "a rail with two rail ends");
            }
            // The slider is read before the ends are, because its facing decides whether their X
            // or their Y is the place along the rail.
            EditorPiece piece = Make(slider, PieceKind.Slider, ref chord);
            int from = piece.Horizontal ? Half(ends[0]).X : Half(ends[0]).Y;
            int to = piece.Horizontal ? Half(ends[1]).X : Half(ends[1]).Y;
            // The ends' order in the file sets the direction: the first is RailFrom, the second
            // RailTo. The track is not read, as its place and length follow from the two ends.
            pieces.Add(piece with { RailFrom = from, RailTo = to });
            return;
        }
        if (!template.StartsWith(Templates, StringComparison.Ordinal) || KindOf(template[Templates.Length..]) is not PieceKind kind)
        {
            throw Error(node, $"a board piece template ({string.Join(", ", Enum.GetNames<PieceKind>())}), not '{template}'");
        }
        EditorPiece made = Make(node, kind, ref chord);
        // A horizontal separator is told by its template and not by an override, so its facing is
        // set here after Make.
        pieces.Add(template.EndsWith("SeparatorH", StringComparison.Ordinal) ? made with { Facing = 1 } : made);
    }

    /// <summary>
    /// Starts from the kind's defaults and replaces only what the node's 'set' mapping overrides.
    /// The keys have to match those LevelFileWriter writes; a key not looked up here is dropped
    /// without an error.
    /// </summary>
    private EditorPiece Make(YamlMappingNode node, PieceKind kind, ref string chord)
    {
        string name = Scalar(node, "name") ?? throw Error(node, "the piece's 'name'");
        (int x2, int y2) = Half(node);
        // With no 'set' mapping an empty one stands in, so the lookups below find nothing and the
        // defaults stay.
        YamlMappingNode set = Child(node, "set") as YamlMappingNode ?? new YamlMappingNode();
        string? Set(string key) => Scalar(set, key);
        var piece = new EditorPiece(kind, name, x2, y2) { Color = PieceSlots.DefaultColor(kind) };
        if (Set(kind + ".color") is string color)
        {
            piece = piece with { Color = ParseEnum<ColorType>(color, set) };
        }
        string? orientation = Set("Emitter.orientation") ?? Set("HalfBlock.faceOrientation") ?? Set("Portal.faceOrientation");
        if (orientation is not null)
        {
            piece = piece with { Facing = PieceSlots.FacingOf(ParseEnum<Orientation>(orientation, set)) };
        }
        if (Set("QuarterBlock.faceDirection") is string direction)
        {
            piece = piece with { Facing = PieceSlots.FacingOf(ParseEnum<Direction>(direction, set)) };
        }
        if (Set("Slider.horizontal") is string horizontal)
        {
            // Only the exact text 'true' gives facing 1; any other value gives 0.
            piece = piece with { Facing = horizontal == "true" ? 1 : 0 };
        }
        if (Set("ChordPlayer.sortId") is string sortId)
        {
            piece = piece with { SortId = int.TryParse(sortId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : throw Error(set, "a whole number for 'ChordPlayer.sortId'") };
        }
        // The chord belongs to the whole board but is stored on the pieces that play it, so it
        // leaves through the ref parameter. If pieces name different chords, the last one read
        // wins.
        if (Child(set, "ChordPlayer.chord") is YamlMappingNode asset && Scalar(asset, "asset") is string chosen)
        {
            chord = chosen;
        }
        return piece;
    }

    // Names only: a number would parse as a kind too. A slider stands on its rail, never alone.
    private static PieceKind? KindOf(string template) => template == "SeparatorH" ? PieceKind.Separator
        : template != "Slider" && Enum.GetNames<PieceKind>().Contains(template) ? Enum.Parse<PieceKind>(template) : null;

    private (int X, int Y) Half(YamlMappingNode node)
    {
        (float x, float y) = Position(node);
        // Undoes the writer's conversion: with the origin at -2, a position of 0.5 becomes 2 * 2.5
        // = 5, the centre of the third cell.
        return (Whole(2 * (x - _originX), node), Whole(2 * (y - _originY), node));
    }

    private (float X, float Y) Position(YamlMappingNode node) => Vector(node, "position");

    private (float X, float Y) Vector(YamlMappingNode node, string key)
    {
        // Two numbers are enough and further ones are ignored, so a position's depth is not kept.
        if (Child(node, key) is not YamlSequenceNode { Children.Count: >= 2 } v)
        {
            throw Error(node, $"'{key}': a list of numbers [x, y]");
        }
        return (Number(v.Children[0]), Number(v.Children[1]));
    }

    /// <summary>
    /// The finite check also refuses a number too large for a float, such as 1e99, which parses as
    /// infinity.
    /// </summary>
    private float Number(YamlNode node) =>
        node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f
            : throw Error(node, "a number");

    private int Whole(float value, YamlNode at)
    {
        float rounded = MathF.Round(value);
        // The tolerance takes up float rounding: 3.0004 counts as 3. A piece at 1.25 from the
        // corner doubles to 2.5 and is refused.
        return MathF.Abs(value - rounded) < 1e-3f ? (int)rounded : throw Error(at, "a place on the board's half-cell grid (a board's corners on whole units)");
    }

    private YamlMappingNode Renderer(YamlMappingNode o) =>
        (Child(o, "components") as YamlSequenceNode)?.Children.OfType<YamlMappingNode>().FirstOrDefault(c => Scalar(c, "type") == "SpriteRenderer")
        ?? throw Error(o, "a SpriteRenderer");

    /// <summary>
    /// Enum.TryParse accepts any number as text, so IsDefined is needed to turn away values that
    /// have no name.
    /// </summary>
    private T ParseEnum<T>(string value, YamlNode at) where T : struct, Enum =>
        Enum.TryParse(value, out T result) && Enum.IsDefined(result)
            ? result
            : throw Error(at, $"one of {string.Join(", ", Enum.GetNames<T>())}, not '{value}'");

    private YamlMappingNode Map(YamlNode node, string expected) => node as YamlMappingNode ?? throw Error(node, expected);

    /// <summary>
    /// A newly made key node finds the entry because YAML nodes compare by content, not by
    /// reference.
    /// </summary>
    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out YamlNode? value) ? value : null;

    private static string? Scalar(YamlMappingNode map, string key) => (Child(map, key) as YamlScalarNode)?.Value;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw Error(...)' inside
    /// an expression.
    /// </summary>
    private ContentException Error(YamlNode at, string expected) => new(_display, (int)at.Start.Line, (int)at.Start.Column, "expected " + expected);

    private static string LeadingComment(string path)
    {
        var lines = new List<string>();
        foreach (string line in File.ReadLines(path))
        {
            // The first line that does not start with '#', even a blank one, ends the comment.
            // Marks and outer spaces are stripped, so '## Title' is kept as 'Title' and the writer
            // can add its own mark again.
            if (!line.StartsWith('#'))
            {
                break;
            }
            lines.Add(line.TrimStart('#').Trim());
        }
        return string.Join('\n', lines);
    }
}
