using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Presentation.Fitting;
using Tami.Game.Services.Locales;

namespace Tami.Game.Editor;

/// <summary>
/// Draws the board being edited with the game's own sprites, the palette beside it, the hover
/// outline and the status lines. The pieces are rebuilt when the board changes (an edit), never in
/// a frame without one.
/// </summary>
public sealed class EditorView
{
    /// <summary>The palette's column left of the board, in cells.</summary>
    public const float PaletteWidth = 3f;

    private const float PaletteStep = 1.2f;
    private const float TextSize = 0.32f;

    /// <summary>The template the board's portals are made from.</summary>
    private const string PortalTemplate = "templates/Board/Portal";

    private static readonly Color Valid = new(0.3f, 0.8f, 0.4f, 0.9f);
    private static readonly Color Invalid = new(0.9f, 0.25f, 0.2f, 0.9f);
    private static readonly Color Ink = new(0.3f, 0.26f, 0.23f, 1f);

    private readonly Transform _root;
    private readonly SpriteRenderer _frame;
    private readonly SpriteRenderer _panel;
    private readonly SpriteRenderer _cells;
    private readonly SpriteRenderer _outline;
    private readonly SpriteRenderer _selection;
    private readonly SpriteRenderer _paletteMark;
    private readonly List<SpriteRenderer> _palette = new();
    private readonly TextLabel _title;
    private readonly TextLabel _message;
    private readonly TextLabel _verdict;
    private readonly TextLabel _help;
    private readonly Portal? _portal;
    private GameObject? _pieces;

    public EditorView(Transform root)
    {
        _root = root;
        // The camera is fitted to this rectangle: the board, the palette and the lines below.
        _frame = Sprite("Frame", "board_panel", "Background", Vector3.Zero);
        _frame.GameObject.AddComponent<FittedBoard>();
        _frame.drawMode = SpriteDrawMode.Sliced;
        _frame.color = new Color(1f, 1f, 1f, 0f);
        _panel = Sprite("Panel", "board_panel", "Background", Vector3.Zero);
        _panel.drawMode = SpriteDrawMode.Sliced;
        _cells = Sprite("Cells", "cell", "Board", Vector3.Zero);
        _cells.drawMode = SpriteDrawMode.Tiled;
        _outline = Sprite("Outline", "cell", "UI", Vector3.Zero);
        // Shown once the pointer or the keys put it somewhere, never on the board's corner at the start.
        _outline.Enabled = false;
        _selection = Sprite("Selection", "cell", "UI", Vector3.Zero);
        _selection.color = new Color(0.25f, 0.5f, 0.95f, 0.9f);
        _paletteMark = Sprite("Palette Mark", "cell", "UI", Vector3.Zero);
        _paletteMark.color = new Color(0.25f, 0.5f, 0.95f, 0.9f);
        foreach (PieceKind kind in Enum.GetValues<PieceKind>())
        {
            _palette.Add(Sprite("Palette " + kind, "block", "UI", PaletteCentre(kind)));
        }
        _title = Label("Title", TextAnchor.MiddleLeft);
        _message = Label("Message", TextAnchor.MiddleLeft);
        _verdict = Label("Verdict", TextAnchor.MiddleLeft);
        _help = Label("Help", TextAnchor.MiddleLeft);
        _help.text = Localization.Translate(HelpText);
        // Two long lines of keys: a size down, so the longer languages fit the window too.
        _help.fontSize = TextSize * 0.8f;
        // The board's own portal, so that each pair's mouth looks here as it does in play.
        _portal = (SceneManager.Source as ContentLoader)?.LoadTemplate(PortalTemplate).GetComponent<Portal>();
    }

    /// <summary>Where a palette entry is drawn: two columns left of the board.</summary>
    public static Vector3 PaletteCentre(PieceKind kind)
    {
        int i = (int)kind;
        return new Vector3(-PaletteWidth + (PaletteStep * (i % 2)) + 0.4f, 0.6f + (PaletteStep * (i / 2)), 0f);
    }

    /// <summary>The palette entry under a point, or null.</summary>
    public static PieceKind? PaletteAt(Vector2 world)
    {
        foreach (PieceKind kind in Enum.GetValues<PieceKind>())
        {
            Vector3 c = PaletteCentre(kind);
            if (MathF.Abs(world.X - c.X) <= PaletteStep / 2f && MathF.Abs(world.Y - c.Y) <= PaletteStep / 2f)
            {
                return kind;
            }
        }
        return null;
    }

    public void ShowBoard(LevelDraft draft, string? selected)
    {
        float w = draft.Width;
        float h = draft.Height;
        float top = Math.Max(h, PaletteCentre(PieceKind.Slider).Y + 1f);
        _frame.Transform.Position = new Vector3((w - PaletteWidth - 0.5f) / 2f, (top - 2.2f) / 2f, 2f);
        _frame.size = new Vector2(w + PaletteWidth + 1.5f, top + 2.8f);
        _panel.Transform.Position = new Vector3(w / 2f, h / 2f, 1f);
        _panel.size = new Vector2(w + 1f, h + 1f);
        _cells.Transform.Position = new Vector3(w / 2f, h / 2f, 1f);
        _cells.size = new Vector2(w, h);
        _title.Transform.Position = new Vector3(-PaletteWidth, top + 0.2f, 0f);
        _message.Transform.Position = new Vector3(-PaletteWidth, -0.9f, 0f);
        _verdict.Transform.Position = new Vector3(-PaletteWidth, -1.35f, 0f);
        _help.Transform.Position = new Vector3(-PaletteWidth, -2.0f, 0f);

        if (_pieces is not null)
        {
            EngineObject.Destroy(_pieces);
        }
        _pieces = new GameObject("Pieces");
        _pieces.Transform.SetParent(_root, worldPositionStays: false);
        EditorPiece? chosen = null;
        int portals = 0;
        foreach (EditorPiece piece in draft.Pieces)
        {
            AddPiece(piece, piece.Kind == PieceKind.Portal ? portals++ : -1);
            chosen = piece.Name == selected ? piece : chosen;
        }
        _selection.Enabled = chosen is not null;
        if (chosen is not null)
        {
            _selection.Transform.Position = EditorGrid.World(chosen.X2, chosen.Y2);
        }
    }

    public void ShowPalette(PieceKind brush, int facing, ColorType color)
    {
        foreach (PieceKind kind in Enum.GetValues<PieceKind>())
        {
            SpriteRenderer r = _palette[(int)kind];
            int f = facing % PieceSlots.Turns(kind);
            ColorType c = PieceSlots.Colored(kind) ? (kind == PieceKind.Character && color == ColorType.Red ? ColorType.White : color) : ColorType.Red;
            r.sprite = SpriteLibrary.Find(PieceLook.Sprite(kind, f, c));
        }
        _paletteMark.Transform.Position = PaletteCentre(brush);
    }

    public void ShowOutline(Vector3? at, bool valid)
    {
        _outline.Enabled = at is not null;
        if (at is Vector3 p)
        {
            _outline.Transform.Position = p;
            _outline.color = valid ? Valid : Invalid;
        }
    }

    public void ShowTitle(string text) => _title.text = text;

    public void ShowMessage(string text) => _message.text = text;

    public void ShowVerdict(string text) => _verdict.text = text;

    /// <param name="portal">The portal's place among the board's portals, which pair up in that order; -1 for another kind.</param>
    private void AddPiece(EditorPiece piece, int portal)
    {
        Vector3 at = EditorGrid.World(piece.X2, piece.Y2);
        string layer = piece.Kind switch
        {
            PieceKind.Spot => "Spot",
            PieceKind.Character => "Character",
            PieceKind.Separator => "Separator",
            _ => "Block",
        };
        SpriteRenderer r = Sprite(piece.Name, PieceLook.Sprite(piece.Kind, piece.Facing, piece.Color), layer, at, _pieces!.Transform);
        if (portal >= 0)
        {
            AddMouth(r.Transform, piece.Facing, portal / 2);
        }
        if (piece.Kind == PieceKind.Slider)
        {
            float from = piece.RailFrom / 2f;
            float to = piece.RailTo / 2f;
            Vector3 middle = piece.Horizontal ? new Vector3((from + to) / 2f, at.Y, 0f) : new Vector3(at.X, (from + to) / 2f, 0f);
            SpriteRenderer track = Sprite("Track", "rail", "Spot", middle, _pieces.Transform);
            track.drawMode = SpriteDrawMode.Tiled;
            track.size = new Vector2(1f, MathF.Abs(to - from) + 1f);
            track.Transform.LocalRotation = Turn(piece.Horizontal ? 90f : 0f);
            foreach (float end in new[] { from, to })
            {
                Sprite("Rail End", "rail_end", "Spot", piece.Horizontal ? new Vector3(end, at.Y, 0f) : new Vector3(at.X, end, 0f), _pieces.Transform);
            }
        }
    }

    private void AddMouth(Transform body, int facing, int pair)
    {
        SpriteRenderer? authored = _portal?.portal?.GameObject.GetComponent<SpriteRenderer>();
        if (_portal?.LookOf(pair) is not Sprite look || authored is null)
        {
            return;
        }
        Vector2 offset = Portal.MouthOffset(PieceSlots.OrientationOf(facing));
        SpriteRenderer mouth = Sprite("Mouth", string.Empty, authored.SortingLayerName, new Vector3(offset.X, offset.Y, 0f), body);
        mouth.sprite = look;
        mouth.sortingOrder = authored.sortingOrder;
    }

    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private SpriteRenderer Sprite(string name, string sprite, string layer, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? _root, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = SpriteLibrary.Find(sprite);
        r.SortingLayerName = layer;
        return r;
    }

    /// <summary>The key help under the board; its key names stay as they are in every language.</summary>
    public const string HelpText = "Click: place/pick  Drag: move  R: turn  C: colour  Del: delete  Ctrl+Z/Y: undo/redo\n"
        + "+/- PgUp/PgDn: size  K: chord  N: music  F5: play  F6: play the solution  Ctrl+S: save  Esc: leave";

    private TextLabel Label(string name, TextAnchor anchor)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root, worldPositionStays: false);
        TextLabel label = go.AddComponent<TextLabel>();
        label.fontSize = TextSize;
        label.color = Ink;
        label.alignment = anchor;
        label.SortingLayerName = "UI";
        label.font = Localization.Instance?.GetFontOverride().font ?? string.Empty;
        return label;
    }
}
