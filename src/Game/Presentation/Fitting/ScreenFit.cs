using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Tami.Game.Board;
using Tami.Game.Flow;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// Fits the camera on its object to the screen whenever the screen or the board changes: its size,
/// its resting position (the scene transition's pan moves relative to it), the totem's place and
/// the next-level button's, and the backdrops that must cover the whole view. It runs before the
/// transition's late update, so a pan always starts from the current fit.
/// </summary>
[ExecutionOrder(-100)]
public sealed class ScreenFit : Behaviour
{
    public ScreenLayout layout = new();

    /// <summary>The middle of the room kept for a board in scenes without one (the title).</summary>
    public Vector2 emptyCentre = new(0f, -0.5f);

    /// <summary>Controls in the screen's top corners (the menu button) that the board and the column keep clear of.</summary>
    public UIRect?[] corners = System.Array.Empty<UIRect?>();

    /// <summary>A line of text (the hint's note) kept under the board, clear of the board and the totem column.</summary>
    public UIRect? note;

    /// <summary>Pictures that travel with the camera and must cover its whole view.</summary>
    public Transform?[] cover = System.Array.Empty<Transform?>();

    /// <summary>The world size of the cover pictures at scale 1, and how much further than the view they reach.</summary>
    public Vector2 coverSize = new(16f, 9f);
    public float coverOverscan = 1.12f;

    private Camera? _camera;
    private SceneTransition? _transition;
    private FittedView _fitted;
    private Totem? _totem;
    private NextLevelButton? _button;
    private bool _applied;
    private float _noteHeight;

    /// <summary>The layout in use since the last late update.</summary>
    public FittedView Fitted => _fitted;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _transition = GetComponent<SceneTransition>();
        if (note != null)
        {
            _noteHeight = note.offsetMax.Y - note.offsetMin.Y;
        }
    }

    // A new window size is followed at once, not at the next late update: the pointer events of the
    // coming frame are mapped into the world through this fit before any update runs.
    protected override void OnEnable() => Camera.ScreenSizeChanged += Refit;

    protected override void OnDisable() => Camera.ScreenSizeChanged -= Refit;

    protected override void LateUpdate() => Refit();

    /// <summary>Lays the screen out again if anything it depends on changed.</summary>
    public void Refit()
    {
        if (_camera is null)
        {
            return;
        }
        Totem? totem = Totem.Instance;
        if (totem != null)
        {
            layout.totemLift = totem.StageOffset(Totem.MAX_SLICES) + totem.activePositionCorrection;
        }
        Vector2 screen = Camera.ScreenSize;
        layout.noteShare = note != null && screen.Y > 0f ? _noteHeight * UIRect.UIScale / screen.Y : 0f;
        FittedView view = layout.Fit(_camera.Aspect, BoardRect(), CornerReach());
        NextLevelButton? button = NextLevelButton.Instance;
        if (_applied && view == _fitted && totem == _totem && button == _button)
        {
            return;
        }
        _applied = true;
        _fitted = view;
        _totem = totem;
        _button = button;
        Apply(view, totem, button);
    }

    // How far the corner controls reach in from the nearer side edge and down from the top, in
    // screen heights; laid out rectangles, so they are measured whether shown or not.
    private CornerReach CornerReach()
    {
        Vector2 screen = Camera.ScreenSize;
        Vector2 left = Vector2.Zero, right = Vector2.Zero;
        if (screen.Y <= 0f)
        {
            return default;
        }
        foreach (UIRect? corner in corners)
        {
            if (corner != null)
            {
                Rect r = corner.ScreenRect;
                float down = (screen.Y - r.Y) / screen.Y;
                if (r.Center.X < screen.X / 2f)
                {
                    left = Vector2.Max(left, new Vector2(r.Max.X / screen.Y, down));
                }
                else
                {
                    right = Vector2.Max(right, new Vector2((screen.X - r.X) / screen.Y, down));
                }
            }
        }
        return new CornerReach(left, right);
    }

    // Anchored by fractions of the screen, so the note keeps its place in a window resized to the same shape.
    private void PlaceNote(FittedView view, Rect board, float width, float height)
    {
        if (note == null)
        {
            return;
        }
        Rect area = layout.NoteArea(view, _camera!.Aspect, board);
        Vector2 low = new(view.Centre.X - (width / 2f), view.Bottom);
        float y = (area.Center.Y - low.Y) / height;
        note.anchorMin = new Vector2((area.X - low.X) / width, y);
        note.anchorMax = new Vector2((area.Max.X - low.X) / width, y);
        note.offsetMin = new Vector2(0f, -_noteHeight / 2f);
        note.offsetMax = new Vector2(0f, _noteHeight / 2f);
    }

    private Rect BoardRect()
    {
        FittedBoard? board = FittedBoard.Current;
        if (board != null)
        {
            return board.Rect;
        }
        Vector2 size = layout.reservedBoard;
        return new Rect(emptyCentre.X - (size.X / 2f), emptyCentre.Y - (size.Y / 2f), size.X, size.Y);
    }

    private void Apply(FittedView view, Totem? totem, NextLevelButton? button)
    {
        _camera!.orthographicSize = view.OrthographicSize;
        float z = Transform.Position.Z;
        var rest = new Vector3(view.Centre.X, view.Centre.Y, z);
        if (_transition != null)
        {
            _transition.Pan.Rest = rest;
        }
        else
        {
            Transform.Position = rest;
        }
        totem?.Anchor(view.TotemX, view.Bottom);
        if (button != null)
        {
            Vector3 p = button.Transform.Position;
            button.Transform.Position = new Vector3(view.ButtonCentre.X, view.ButtonCentre.Y, p.Z);
        }
        float width = 2f * view.OrthographicSize * _camera.Aspect;
        float height = 2f * view.OrthographicSize;
        PlaceNote(view, BoardRect(), width, height);
        var scale = new Vector3(width / coverSize.X * coverOverscan, height / coverSize.Y * coverOverscan, 1f);
        foreach (Transform? t in cover)
        {
            if (t != null)
            {
                t.LocalScale = scale;
            }
        }
    }
}
