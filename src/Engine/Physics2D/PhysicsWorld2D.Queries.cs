using System;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>
/// Overlap queries. They see every enabled collider of a simulated body or of none, triggers
/// included, where the last step, teleport or shape change put it (pending moves are not applied).
/// Hits come nearest first (smaller depth), then in creation order; when the buffer is too small
/// the nearest ones are kept and the count says how many were written.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    public const int AllLayers = -1;

    private readonly Vector2[] _queryBox = new Vector2[4];
    private readonly Vector2[] _queryNormals = new Vector2[4];

    /// <summary>Colliders whose interiors meet the box (centre, size, angle in radians).</summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angle, int layerMask, Span<Collider2DHandle> results)
    {
        ConvexGeometry2D.Box(centre, size, angle, _queryBox);
        ConvexGeometry2D.EdgeNormals(_queryBox, _queryNormals);
        Aabb2D box = ConvexGeometry2D.Bounds(_queryBox);
        PrepareGrids();
        int count = 0;
        count = Collect(_staticGrid, box, false, layerMask, results, count);
        return Collect(_movingGrid, box, false, layerMask, results, count);
    }

    /// <summary>Colliders that contain the point, boundary included.</summary>
    public int OverlapPoint(Vector2 point, int layerMask, Span<Collider2DHandle> results)
    {
        var box = new Aabb2D(point, point);
        PrepareGrids();
        int count = 0;
        count = Collect(_staticGrid, box, true, layerMask, results, count);
        return Collect(_movingGrid, box, true, layerMask, results, count);
    }

    /// <summary>The nearest collider that contains the point (smallest depth, then first created).</summary>
    public bool OverlapPoint(Vector2 point, int layerMask, out Collider2DHandle nearest)
    {
        Span<Collider2DHandle> one = stackalloc Collider2DHandle[1];
        bool hit = OverlapPoint(point, layerMask, one) > 0;
        nearest = one[0];
        return hit;
    }

    /// <summary>Hits among one grid's candidates: the query box's interior, or the point when <paramref name="point"/>.</summary>
    private int Collect(UniformGrid2D grid, in Aabb2D box, bool point, int layerMask, Span<Collider2DHandle> results, int count)
    {
        ReadOnlySpan<int> candidates = grid.Query(box);
        for (int i = 0; i < candidates.Length; i++)
        {
            int slot = candidates[i];
            ColliderRecord c = _colliders[slot];
            if ((layerMask & (1 << c.layer)) == 0)
            {
                continue;
            }
            bool hit = point
                ? ConvexGeometry2D.ContainsPoint(c.world, c.normals, box.min)
                : c.bounds.OverlapsStrictly(box) && ConvexGeometry2D.Overlap(c.world, c.normals, _queryBox, _queryNormals);
            if (hit)
            {
                count = Insert(results, count, slot, c);
            }
        }
        return count;
    }

    /// <summary>Insertion into the sorted buffer; what falls off the end is dropped.</summary>
    private int Insert(Span<Collider2DHandle> results, int count, int slot, ColliderRecord c)
    {
        int at = count;
        while (at > 0 && Before(c, _colliders[results[at - 1].Slot]))
        {
            at--;
        }
        if (at >= results.Length)
        {
            return count;
        }
        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > at; k--)
        {
            results[k] = results[k - 1];
        }
        results[at] = new Collider2DHandle(slot, c.id);
        return Math.Min(count + 1, results.Length);
    }

    private static bool Before(ColliderRecord a, ColliderRecord b) => a.depth < b.depth || (a.depth == b.depth && a.id < b.id);
}
