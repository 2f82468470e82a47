using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.UI;

/// <summary>
/// A layout rectangle on the screen. Its corners are placed relative to the parent rectangle (or the
/// whole screen at the root): <see cref="anchorMin"/> and <see cref="anchorMax"/> are fractions of the
/// parent (0, 0 bottom left; 1, 1 top right) and <see cref="offsetMin"/> and <see cref="offsetMax"/> move
/// the corners by layout units, which are screen pixels times <see cref="Scale"/>. A rectangle that
/// <see cref="blocksPointer"/> takes presses over it away from the world.
/// </summary>
public sealed class UIRect : Behaviour, IScreenPlacement
{
    private static readonly List<UIRect> Live = new();

    public Vector2 anchorMin;
    public Vector2 anchorMax = Vector2.One;
    public Vector2 offsetMin;
    public Vector2 offsetMax;
    public bool blocksPointer = true;

    /// <summary>Screen height at which one layout unit is one pixel; layouts scale with the screen's height.</summary>
    public static float ReferenceHeight { get; set; } = 720f;

    /// <summary>
    /// The narrowest screen, in layout units, that layouts are made for: a screen narrower than that
    /// for its height (portrait) scales them with its width instead, so that the widest panel is
    /// still whole on it.
    /// </summary>
    public static float ReferenceWidth { get; set; } = 840f;

    public float Scale => UIScale;

    public static float UIScale
    {
        get
        {
            Vector2 size = Camera.ScreenSize;
            return size.Y > 0f && size.X > 0f ? MathF.Min(size.Y / ReferenceHeight, size.X / ReferenceWidth) : 1f;
        }
    }

    /// <summary>The rectangle in screen pixels, origin bottom left.</summary>
    public Rect ScreenRect
    {
        get
        {
            UIRect? parent = Transform.Parent?.GameObject.GetComponent<UIRect>();
            Rect p = parent is not null ? parent.ScreenRect : new Rect(0f, 0f, Camera.ScreenSize.X, Camera.ScreenSize.Y);
            float k = UIScale;
            Vector2 min = p.Min + (anchorMin * p.Size) + (offsetMin * k);
            Vector2 max = p.Min + (anchorMax * p.Size) + (offsetMax * k);
            return Rect.FromMinMax(min, Vector2.Max(min, max));
        }
    }

    /// <summary>Sets the rectangle to a fixed size (layout units) centred on an anchor point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        offsetMin = offset - (size * 0.5f);
        offsetMax = offset + (size * 0.5f);
    }

    /// <summary>The top-most rectangle that blocks the pointer at a screen point (origin bottom left).</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        UIRect? best = null;
        for (int i = 0; i < Live.Count; i++)
        {
            UIRect r = Live[i];
            if (!r.blocksPointer || !r.ScreenRect.Contains(screenPoint))
            {
                continue;
            }
            if (best is null || IsAbove(r, best))
            {
                best = r;
            }
        }
        return best?.GameObject;
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Children lie over their parents, later siblings over earlier ones, later roots over earlier.</summary>
    private static bool IsAbove(UIRect a, UIRect b)
    {
        Transform ta = a.Transform;
        Transform tb = b.Transform;
        if (IsAncestor(tb, ta))
        {
            return true;
        }
        if (IsAncestor(ta, tb))
        {
            return false;
        }
        // Climb to the children of the common parent and compare their sibling positions.
        int da = DepthOf(ta);
        int db = DepthOf(tb);
        while (da > db)
        {
            ta = ta.Parent!;
            da--;
        }
        while (db > da)
        {
            tb = tb.Parent!;
            db--;
        }
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        if (ta.Parent is null)
        {
            return ta.GetInstanceId() > tb.GetInstanceId();
        }
        return SiblingIndex(ta) > SiblingIndex(tb);
    }

    private static bool IsAncestor(Transform ancestor, Transform t)
    {
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    private static int SiblingIndex(Transform t)
    {
        Transform parent = t.Parent!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == t)
            {
                return i;
            }
        }
        return 0;
    }
}
