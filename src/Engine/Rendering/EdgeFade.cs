using System;
using System.Numerics;

namespace Tami.Engine.Rendering;

/// <summary>
/// A fade at a rectangle's edge: whole up to <see cref="Inset"/> inside it, gone <see cref="Length"/>
/// further out, so what leaves the rectangle vanishes at its edge.
/// </summary>
public readonly record struct EdgeFade(Rect Area, float Inset, float Length)
{
    /// <summary>How much of something at <paramref name="p"/> is drawn, from 0 to 1.</summary>
    public float AlphaAt(Vector2 p)
    {
        float dx = Math.Max(Area.X + Inset - p.X, p.X - (Area.Max.X - Inset));
        float dy = Math.Max(Area.Y + Inset - p.Y, p.Y - (Area.Max.Y - Inset));
        float outside = Math.Max(dx, dy);
        return outside <= 0f ? 1f : Math.Clamp(1f - (outside / Math.Max(Length, 1e-4f)), 0f, 1f);
    }
}
