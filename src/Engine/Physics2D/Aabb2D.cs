using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>An axis-aligned box, closed on all sides.</summary>
internal struct Aabb2D
{
    public Vector2 min;
    public Vector2 max;

    public Aabb2D(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The interiors meet. Written so that NaN bounds never overlap anything.</summary>
    public readonly bool OverlapsStrictly(in Aabb2D o) =>
        max.X > o.min.X && o.max.X > min.X && max.Y > o.min.Y && o.max.Y > min.Y;

    public readonly bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}
