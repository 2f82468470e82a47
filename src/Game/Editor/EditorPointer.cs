using System.Numerics;
using Tami.Engine.Rendering;
using Input = Tami.Engine.Input.Input;

namespace Tami.Game.Editor;

/// <summary>
/// Reads the pointer over the editor: the slot under it for the brush (or the piece being dragged),
/// shown as the outline, and what a press or a release there asks for.
/// </summary>
public sealed class EditorPointer
{
    private string? _dragging;
    private bool _wasPressed;
    private Vector2 _lastScreen;

    /// <summary>What the pointer asked for this frame.</summary>
    public readonly record struct Act(Intent What, PieceKind Kind, string? Piece, int X2, int Y2);

    public enum Intent
    {
        None,
        PickBrush,
        Select,
        Place,
        Move,
    }

    public Act Read(LevelDraft d, PieceKind brush, int facing, EditorView view)
    {
        if (Camera.Main is not Camera camera)
        {
            return default;
        }
        Vector3 w = camera.ScreenToWorldPoint(Input.PointerPosition);
        var world = new Vector2(w.X, w.Y);
        bool pressed = Input.PressedPointerCount > 0;
        bool down = pressed && !_wasPressed;
        bool up = !pressed && _wasPressed;
        _wasPressed = pressed;
        EditorPiece? dragged = _dragging is null ? null : d.Find(_dragging);
        PieceKind kind = dragged?.Kind ?? brush;
        int turn = dragged?.Facing ?? facing;
        (int x2, int y2) = EditorGrid.Snap(kind, turn, world);
        bool onBoard = world.X >= -0.5f && world.Y >= -0.5f && world.X <= d.Width + 0.5f && world.Y <= d.Height + 0.5f;
        // A pointer at rest leaves the outline to the keyboard's cursor.
        bool moved = Input.PointerPosition != _lastScreen;
        _lastScreen = Input.PointerPosition;
        if (onBoard && (moved || pressed || up))
        {
            view.ShowOutline(EditorGrid.World(x2, y2), PieceSlots.Misplaced(kind, turn, x2, y2, d.Width, d.Height) is null);
        }
        if (down)
        {
            if (EditorView.PaletteAt(world) is PieceKind picked)
            {
                return new Act(Intent.PickBrush, picked, null, 0, 0);
            }
            if (onBoard && EditorGrid.PieceAt(d, world) is EditorPiece hit)
            {
                _dragging = hit.Name;
                return new Act(Intent.Select, hit.Kind, hit.Name, hit.X2, hit.Y2);
            }
            return onBoard ? new Act(Intent.Place, brush, null, x2, y2) : default;
        }
        if (up && dragged is not null)
        {
            _dragging = null;
            return onBoard && (dragged.X2, dragged.Y2) != (x2, y2) ? new Act(Intent.Move, dragged.Kind, dragged.Name, x2, y2) : default;
        }
        if (up)
        {
            _dragging = null;
        }
        return default;
    }
}
