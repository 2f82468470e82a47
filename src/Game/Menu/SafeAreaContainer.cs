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
#pragma warning disable IDE1006, CA1051 // authored field name
    public bool autoUpdate = true;
#pragma warning restore IDE1006, CA1051

    private Rect lastSafeArea;
    private UIRect? parentRectTransform;

    public Rect LastSafeArea => lastSafeArea;

    public void ApplySafeArea()
    {
        parentRectTransform ??= GetComponent<UIRect>();
        Rect safe = Screen.SafeArea;
        float width = Screen.Width, height = Screen.Height;
        if (parentRectTransform is null || width <= 0f)
        {
            return;
        }
        // Layout units per screen pixel, from the rectangle's own width at this moment.
        float scale = parentRectTransform.ScreenRect.Width / parentRectTransform.Scale / width;
        parentRectTransform.offsetMin = new Vector2(safe.X * scale, safe.Y * scale);
        parentRectTransform.offsetMax = new Vector2(
            -(width - (safe.X + safe.Width)) * scale,
            -(height - (safe.Y + safe.Height)) * scale);
        lastSafeArea = safe;
    }

    protected override void Start() => ApplySafeArea();

    protected override void Update()
    {
        if (autoUpdate && Screen.SafeArea != lastSafeArea)
        {
            ApplySafeArea();
        }
    }
}
