using System;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>
/// Exact separating-axis tests on convex polygons with counter-clockwise vertices. Overlap means the
/// interiors meet: shapes that only touch along an edge or at a corner do not overlap. Point tests
/// include the boundary.
/// </summary>
internal static class ConvexGeometry2D
{
    /// <summary>Outward edge normals (not normalised) of a counter-clockwise polygon.</summary>
    public static void EdgeNormals(ReadOnlySpan<Vector2> vertices, Span<Vector2> normals)
    {
        int n = vertices.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 e = vertices[i + 1 == n ? 0 : i + 1] - vertices[i];
            normals[i] = new Vector2(e.Y, -e.X);
        }
    }

    public static Aabb2D Bounds(ReadOnlySpan<Vector2> vertices)
    {
        Vector2 min = vertices[0];
        Vector2 max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }
        return new Aabb2D(min, max);
    }

    public static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> aNormals, ReadOnlySpan<Vector2> b, ReadOnlySpan<Vector2> bNormals) =>
        !Separated(a, aNormals, b) && !Separated(a, bNormals, b);

    public static bool ContainsPoint(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> normals, Vector2 p)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            // Written as a negated "inside" test so that a NaN point is outside.
            if (!(Vector2.Dot(normals[i], p - vertices[i]) <= 0f))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Writes the corners of a box (counter-clockwise) turned by angle about its centre.</summary>
    public static void Box(Vector2 centre, Vector2 size, float angle, Span<Vector2> corners)
    {
        Vector2 h = Vector2.Abs(size) * 0.5f;
        (float sin, float cos) = SinCos(angle);
        Vector2 ux = new(cos * h.X, sin * h.X);
        Vector2 uy = new(-sin * h.Y, cos * h.Y);
        corners[0] = centre - ux - uy;
        corners[1] = centre + ux - uy;
        corners[2] = centre + ux + uy;
        corners[3] = centre - ux + uy;
    }

    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> axes, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < axes.Length; i++)
        {
            Vector2 axis = axes[i];
            if (axis == Vector2.Zero)
            {
                continue;
            }
            Project(a, axis, out float minA, out float maxA);
            Project(b, axis, out float minB, out float maxB);
            if (!(maxA > minB && maxB > minA))
            {
                return true;
            }
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> vertices, Vector2 axis, out float min, out float max)
    {
        float d = Vector2.Dot(vertices[0], axis);
        min = d;
        max = d;
        for (int i = 1; i < vertices.Length; i++)
        {
            d = Vector2.Dot(vertices[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
    /// <summary>
    /// Checks an authored outline and returns it counter-clockwise, without repeated points.
    /// Collinear points are allowed; a concave, self-crossing or flat outline is refused.
    /// </summary>
    public static Vector2[] ConvexPolygon(ReadOnlySpan<Vector2> points)
    {
        var clean = new Vector2[points.Length];
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentException($"Polygon point {i} is not a finite number: {p}", nameof(points));
            }
            if (n == 0 || clean[n - 1] != p)
            {
                clean[n++] = p;
            }
        }
        while (n > 1 && clean[n - 1] == clean[0])
        {
            n--;
        }
        if (n < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 distinct points, got {n}", nameof(points));
        }
        float area2 = 0f;
        for (int i = 0; i < n; i++)
        {
            area2 += Cross(clean[i], clean[(i + 1) % n]);
        }
        if (!(MathF.Abs(area2) > 1e-12f))
        {
            throw new ArgumentException("A polygon must enclose an area; its points are collinear or its outline folds over itself", nameof(points));
        }
        if (area2 < 0f)
        {
            Array.Reverse(clean, 0, n);
        }
        // Convex and simple: every turn goes the same way and the outline winds around once.
        float winding = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 e0 = clean[(i + 1) % n] - clean[i];
            Vector2 e1 = clean[(i + 2) % n] - clean[(i + 1) % n];
            float turn = Cross(e0, e1);
            float scale = e0.Length() * e1.Length();
            if (turn < -1e-6f * scale)
            {
                throw new ArgumentException($"Polygon is not convex at point {(i + 1) % n} ({clean[(i + 1) % n]})", nameof(points));
            }
            winding += MathF.Atan2(turn, Vector2.Dot(e0, e1));
        }
        if (winding > 2f * MathF.PI + 1e-3f)
        {
            throw new ArgumentException("Polygon outline crosses itself", nameof(points));
        }
        Array.Resize(ref clean, n);
        return clean;
    }

    public static (float Sin, float Cos) SinCos(float angle)
    {
        // Quarter turns are exact so that turned unit shapes keep their grid edges.
        float quarters = angle / (MathF.PI * 0.5f);
        float nearest = MathF.Round(quarters);
        if (MathF.Abs(quarters - nearest) < 1e-5f / (MathF.PI * 0.5f))
        {
            switch ((int)(((long)nearest % 4 + 4) % 4))
            {
                case 0:
                    return (0f, 1f);
                case 1:
                    return (1f, 0f);
                case 2:
                    return (0f, -1f);
                default:
                    return (-1f, 0f);
            }
        }
        return MathF.SinCos(angle);
    }

    public static Vector2 Rotate(Vector2 v, float sin, float cos) => new((cos * v.X) - (sin * v.Y), (sin * v.X) + (cos * v.Y));

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
