using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Engine.UI;
using Tami.Game.Flow;

namespace Tami.Game.Menu;

/// <summary>
/// The game's button, on a layout rectangle: it clicks on release over it (<see cref="clickOnUp"/>),
/// optionally on the press (<see cref="clickOnDown"/>), and while held keeps clicking
/// (<see cref="repeatClick"/>) on unscaled time, so it repeats in a paused game too. Its image is
/// tinted for hover, press, keyboard focus and the disabled state.
/// </summary>
public sealed class AdvanvedButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static readonly List<AdvanvedButton> Live = new();

    public bool interactable = true;
    public bool clickOnDown;
    public bool repeatClick;
    public float initialDelay = 0.5f;
    public float repeatDelay = 0.1f;
    public bool clickOnUp = true;

    /// <summary>Whether the keyboard can move the focus here (a full-screen catcher cannot).</summary>
    public bool navigable = true;
    public AuthoredEvent onClick = new();
    public Color hoverColor = new(1f, 0.96f, 0.9f, 1f);
    public Color pressedColor = new(0.82f, 0.78f, 0.74f, 1f);
    public Color focusedColor = new(1f, 0.9f, 0.75f, 1f);
    public Color disabledColor = new(1f, 1f, 1f, 0.4f);

    private UIImage? _image;
    private UIRect? _rect;
    private Color _baseColor = Color.White;
    private bool _baseKnown;
    private bool _pressed;
    private PointerEventData? _clickEventData;
    private float _nextRepeatTime;

    /// <summary>Raised on every click, before the authored listeners.</summary>
    public event Action<AdvanvedButton>? Clicked;

    /// <summary>The buttons that are enabled now, in the order they were enabled.</summary>
    public static IReadOnlyList<AdvanvedButton> AllEnabled => Live;

    /// <summary>The button the keyboard acts on, if any.</summary>
    public static AdvanvedButton? Focused { get; set; }

    public bool Repeating => _clickEventData is not null;

    public bool IsPressed => _pressed;

    /// <summary>Clicks made by this button so far; repeated clicks count on from the press.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Unscaled time of the latest click (a repeated click carries the time it fell due).</summary>
    public float LastClickTime { get; private set; }

    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>The colour the looks are applied over; the level selection marks the current level with it.</summary>
    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            _baseKnown = true;
            ApplyLook();
        }
    }

    public UIRect? Rect => _rect ??= GetComponent<UIRect>();

    /// <summary>Clicks the button, as a release over it does, when it is interactable.</summary>
    public void Click() => Click(Time.UnscaledTime);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }
        _pressed = true;
        ApplyLook();
        if (clickOnDown)
        {
            Click(Time.UnscaledTime);
        }
        if (repeatClick && _pressed)
        {
            _clickEventData = eventData;
            _nextRepeatTime = Time.UnscaledTime + initialDelay;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        _clickEventData = null;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clickOnUp)
        {
            Click(Time.UnscaledTime);
        }
    }

    /// <summary>Whether the screen point (origin bottom left) reaches this button and not something over it.</summary>
    public bool IsTopmostAt(Vector2 screenPoint)
    {
        GameObject? hit = UIRect.Raycast(screenPoint);
        return hit is not null && (hit == GameObject || hit.Transform.IsChildOf(Transform));
    }

    protected override void Awake() => CaptureBase();

    protected override void OnEnable()
    {
        Live.Add(this);
        ApplyLook();
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        _pressed = false;
        _clickEventData = null;
        if (Focused == this)
        {
            Focused = null;
        }
    }

    protected override void Update()
    {
        // A long frame catches up with every repeat that fell due in it.
        while (_clickEventData is not null && _nextRepeatTime < Time.UnscaledTime)
        {
            float due = _nextRepeatTime;
            _nextRepeatTime += repeatDelay;
            Click(due);
        }
        ApplyLook();
    }

    private void Click(float at)
    {
        if (!IsInteractable)
        {
            _clickEventData = null;
            return;
        }
        ClickCount++;
        LastClickTime = at;
        Clicked?.Invoke(this);
        onClick.Invoke();
    }

    private void CaptureBase()
    {
        if (!_baseKnown && Image() is UIImage image)
        {
            _baseColor = image.color;
            _baseKnown = true;
        }
    }

    private void ApplyLook()
    {
        CaptureBase();
        if (Image() is not UIImage image)
        {
            return;
        }
        Color tint = !interactable ? disabledColor
            : _pressed ? pressedColor
            : Focused == this ? focusedColor
            : IsHovered() ? hoverColor
            : Color.White;
        image.color = _baseColor * tint;
    }

    private bool IsHovered()
    {
        Vector2 p = Input.PointerPosition;
        Rect screen = Rect?.ScreenRect ?? default;
        var point = new Vector2(p.X, Camera.ScreenSize.Y - p.Y);
        return screen.Contains(point) && IsTopmostAt(point);
    }

    private UIImage? Image()
    {
        if (_image is null || _image.IsDestroyed)
        {
            _image = GetComponent<UIImage>();
        }
        return _image;
    }
}
