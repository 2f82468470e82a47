using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>An axis-aligned box, closed on all sides.</summary>
internal struct Aabb2D
{
    public Vector2 Min;
    public Vector2 Max;

    public Aabb2D(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The interiors meet. Written so that NaN bounds never overlap anything.</summary>
    public readonly bool OverlapsStrictly(in Aabb2D o) =>
        Max.X > o.Min.X && o.Max.X > Min.X && Max.Y > o.Min.Y && o.Max.Y > Min.Y;

    public readonly bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
