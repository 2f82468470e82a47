using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;

namespace Tami.Game.Menu;

/// <summary>
/// Keeps its layout rectangle inside the screen's safe area: each edge moves in by the part of the
/// screen outside the safe area on that side. Applied when it starts and, while it follows changes,
/// whenever the safe area changes (a turned device; on the desktop the safe area is the window).
/// </summary>
public sealed class SafeAreaContainer : Behaviour
{
    public bool autoUpdate = true;

    private Rect _lastSafeArea;
    private UIRect? _parentRectTransform;

    public Rect LastSafeArea => _lastSafeArea;

    public void ApplySafeArea()
    {
        _parentRectTransform ??= GetComponent<UIRect>();
        Rect safe = Screen.SafeArea;
        float width = Screen.Width, height = Screen.Height;
        if (_parentRectTransform is null || width <= 0f)
        {
            return;
        }
        // Layout units per screen pixel, from the rectangle's own width at this moment.
        float scale = _parentRectTransform.ScreenRect.Width / _parentRectTransform.Scale / width;
        _parentRectTransform.offsetMin = new Vector2(safe.X * scale, safe.Y * scale);
        _parentRectTransform.offsetMax = new Vector2(
            -(width - (safe.X + safe.Width)) * scale,
            -(height - (safe.Y + safe.Height)) * scale);
        _lastSafeArea = safe;
    }

    protected override void Start() => ApplySafeArea();

    protected override void Update()
    {
        if (autoUpdate && Screen.SafeArea != _lastSafeArea)
        {
            ApplySafeArea();
        }
    }
}
