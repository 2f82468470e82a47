using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Physics2D;

/// <summary>What a pointer hits in the world: the nearest collider under it on the given layers.</summary>
public sealed class PhysicsPointerHitProvider : IPointerHitProvider
{
    public PhysicsPointerHitProvider(int layerMask = PhysicsSystem2D.AllLayers)
    {
        LayerMask = layerMask;
    }

    public int LayerMask { get; set; }

    public GameObject? HitTest(Vector2 worldPoint, Camera camera)
    {
        Collider2D? hit = PhysicsSystem2D.OverlapPoint(worldPoint, LayerMask);
        return hit?.GameObject;
    }
}
