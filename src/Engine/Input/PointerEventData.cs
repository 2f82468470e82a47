using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;

namespace Tami.Engine.Input;

/// <summary>
/// The state of one pointer (a mouse button or a finger) while it is pressed, handed to every handler
/// of its press. Positions are screen pixels with the origin at the top left, as
/// <see cref="Camera.ScreenToWorldPoint"/> takes them. One instance per pointer id is reused.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera the press was made through (the main camera at the moment of the press).</summary>
    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The object that received the press (its down handler, or else its click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object under the pointer at the last event.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>Whether the press landed on a user-interface rectangle.</summary>
    public bool OverUI { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Seconds of unscaled time at the press.</summary>
    public double PressTime { get; internal set; }

    public bool Used { get; private set; }

    /// <summary>World position of <see cref="Position"/> through <see cref="PressEventCamera"/>.</summary>
    public Vector3 WorldPosition => PressEventCamera?.ScreenToWorldPoint(Position) ?? new Vector3(Position, 0f);

    public void Use() => Used = true;

    internal void Begin(int id, Vector2 position)
    {
        PointerId = id;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        PressEventCamera = Camera.Main;
        PointerPress = null;
        PointerDrag = null;
        PointerCurrentRaycast = null;
        OverUI = false;
        Dragging = false;
        EligibleForClick = true;
        IsPressed = true;
        PressTime = Time.UnscaledTimeAsDouble;
        Used = false;
    }

    internal void ClearUse() => Used = false;
}
