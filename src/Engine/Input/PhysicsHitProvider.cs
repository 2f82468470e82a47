using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;

namespace Tami.Engine.Input;

/// <summary>
/// Picks through the physics point query: of the colliders under the point, the one whose object is
/// drawn on top (by its renderer's sorting layer, order and depth; nearest depth without a renderer).
/// Where no collider is hit, <see cref="Fallback"/> is asked (sprites with handlers, by default), so
/// pointer targets without colliders still work. A collider hit without a handler still takes the
/// press: what lies on top hides what is below.
/// </summary>
public sealed class PhysicsHitProvider : IPointerHitProvider
{
    private readonly List<Renderer> _renderers = new();
    private Collider2D?[] _hits = new Collider2D?[16];

    /// <summary>The physics layers that pointers can hit.</summary>
    public int LayerMask { get; set; } = PhysicsSystem2D.AllLayers;

    public IPointerHitProvider? Fallback { get; set; } = new SpriteBoundsHitProvider();

    public GameObject? HitTest(PointerRay ray)
    {
        if (ray.Camera is not Camera camera)
        {
            return null;
        }
        Vector2 worldPoint = ray.WorldPoint;
        int n = PhysicsSystem2D.OverlapPoint(worldPoint, LayerMask, _hits);
        if (n == _hits.Length)
        {
            _hits = new Collider2D?[_hits.Length * 2];
            n = PhysicsSystem2D.OverlapPoint(worldPoint, LayerMask, _hits);
        }
        GameObject? best = null;
        Renderer? bestRenderer = null;
        for (int i = 0; i < n; i++)
        {
            Collider2D? c = _hits[i];
            if (c is null)
            {
                continue;
            }
            Renderer? r = TopRenderer(c.GameObject);
            // Hits come nearest first, so without renderers the first one stays.
            if (best is null || (r is not null && (bestRenderer is null || SpriteBoundsHitProvider.DrawnAfter(r, bestRenderer, camera))))
            {
                best = c.GameObject;
                bestRenderer = r;
            }
        }
        return best ?? Fallback?.HitTest(ray);
    }

    private Renderer? TopRenderer(GameObject go)
    {
        // Pieces draw through child sprites: the object shows what its children draw.
        go.GetComponentsInChildren(_renderers);
        Renderer? top = null;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            if (r.IsVisible && (top is null || r.SortingLayerRank > top.SortingLayerRank ||
                (r.SortingLayerRank == top.SortingLayerRank && r.sortingOrder > top.sortingOrder)))
            {
                top = r;
            }
        }
        _renderers.Clear();
        return top;
    }
}
