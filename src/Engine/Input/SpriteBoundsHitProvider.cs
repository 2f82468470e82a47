using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.Input;

/// <summary>
/// Picks by drawn sprites: the top-most visible sprite whose bounds hold the point and whose object
/// (or a parent) handles pointer events. Stands in for the physics point query.
/// </summary>
public sealed class SpriteBoundsHitProvider : IPointerHitProvider
{
    public GameObject? HitTest(PointerRay ray)
    {
        if (ray.Camera is not Camera camera)
        {
            return null;
        }
        Vector2 worldPoint = ray.WorldPoint;
        Renderer? best = null;
        var renderers = RenderSystem.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SpriteRenderer sr || sr.sprite is null || !sr.IsVisible || !sr.Bounds.Contains2D(worldPoint))
            {
                continue;
            }
            if (!EventSystem.HasAnyHandler(sr.GameObject))
            {
                continue;
            }
            if (best is null || DrawnAfter(sr, best, camera))
            {
                best = sr;
            }
        }
        return best?.GameObject;
    }

    /// <summary>Whether a is drawn after (over) b.</summary>
    internal static bool DrawnAfter(Renderer a, Renderer b, Camera camera)
    {
        if (a.SortingLayerRank != b.SortingLayerRank)
        {
            return a.SortingLayerRank > b.SortingLayerRank;
        }
        if (a.sortingOrder != b.sortingOrder)
        {
            return a.sortingOrder > b.sortingOrder;
        }
        float da = Depth(a, camera);
        float db = Depth(b, camera);
        if (da != db)
        {
            return da < db;
        }
        return a.Sequence > b.Sequence;
    }

    private static float Depth(Renderer r, Camera camera)
    {
        Vector3 p = r.Transform.Position;
        return camera.transparencySortMode == TransparencySortMode.CustomAxis ? Vector3.Dot(p, camera.transparencySortAxis) : p.Z;
    }
}
