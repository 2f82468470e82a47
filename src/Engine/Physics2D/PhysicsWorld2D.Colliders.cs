using System;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>Colliders and the layer collision matrix.</summary>
public sealed partial class PhysicsWorld2D
{
    public const int LayerCount = 32;

    private readonly uint[] _layerMasks = new uint[LayerCount];

    /// <summary>
    /// A box of <paramref name="size"/> centred on <paramref name="offset"/> in the collider's frame.
    /// Without a body (<see cref="Body2DHandle.None"/>) the collider is fixed in the world.
    /// </summary>
    public Collider2DHandle CreateBox(Body2DHandle body, Vector2 size, Vector2 offset = default)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ConvexGeometry2D.Box(offset, size, 0f, corners);
        return Create(body, corners);
    }

    /// <summary>A convex polygon (either winding) whose points are shifted by <paramref name="offset"/>.</summary>
    public Collider2DHandle CreatePolygon(Body2DHandle body, ReadOnlySpan<Vector2> points, Vector2 offset = default) =>
        Create(body, Outline(points, offset));

    public void SetBox(Collider2DHandle collider, Vector2 size, Vector2 offset = default)
    {
        ColliderRecord c = Collider(collider);
        Span<Vector2> corners = stackalloc Vector2[4];
        ConvexGeometry2D.Box(offset, size, 0f, corners);
        c.SetOutline(corners);
        Touch(c);
    }

    public void SetPolygon(Collider2DHandle collider, ReadOnlySpan<Vector2> points, Vector2 offset = default)
    {
        ColliderRecord c = Collider(collider);
        c.SetOutline(Outline(points, offset));
        Touch(c);
    }

    /// <summary>
    /// Destroys a collider. Its contacts end at the next step, whose end reports can still read its
    /// user data and layer; after that the handle is dead.
    /// </summary>
    public void DestroyCollider(Collider2DHandle collider)
    {
        ColliderRecord c = Collider(collider);
        if (c.body >= 0)
        {
            _bodies[c.body].colliders.Remove(collider.Slot);
        }
        Touch(c);
        c.destroyed = true;
        ColliderCount--;
        if (!IsSimulating && c.contacts == 0)
        {
            Free(collider.Slot);
        }
        else
        {
            _zombies.Add(collider.Slot);
        }
    }

    public bool IsAlive(Collider2DHandle collider) => IsKnown(collider) && !_colliders[collider.Slot].destroyed;

    public Body2DHandle GetBody(Collider2DHandle collider)
    {
        ColliderRecord c = Collider(collider);
        return c.body < 0 ? Body2DHandle.None : new Body2DHandle(c.body, _bodies[c.body].id);
    }

    /// <summary>Moves a collider onto another body, or fixes it in the world; its pose is kept as given.</summary>
    public void AttachCollider(Collider2DHandle collider, Body2DHandle body)
    {
        ColliderRecord c = Collider(collider);
        int slot = body.IsNone ? -1 : Slot(body);
        if (c.body == slot)
        {
            return;
        }
        if (c.body >= 0)
        {
            _bodies[c.body].colliders.Remove(collider.Slot);
        }
        c.body = slot;
        if (slot >= 0)
        {
            _bodies[slot].colliders.Add(collider.Slot);
        }
        Touch(c);
    }

    /// <summary>Pose of the collider's frame on its body (in the world when it has none).</summary>
    public void SetColliderPose(Collider2DHandle collider, Vector2 position, float angle)
    {
        ColliderRecord c = Collider(collider);
        if (c.posePosition == position && c.poseAngle == angle)
        {
            return;
        }
        c.posePosition = position;
        c.poseAngle = angle;
        Touch(c);
    }

    public Vector2 GetColliderPosition(Collider2DHandle collider) => Collider(collider).posePosition;

    public float GetColliderAngle(Collider2DHandle collider) => Collider(collider).poseAngle;

    public bool IsEnabled(Collider2DHandle collider) => Collider(collider).enabled;

    /// <summary>A disabled collider meets nothing; disabling and enabling again restarts its contacts.</summary>
    public void SetEnabled(Collider2DHandle collider, bool enabled)
    {
        ColliderRecord c = Collider(collider);
        if (c.enabled == enabled)
        {
            return;
        }
        c.enabled = enabled;
        if (!enabled)
        {
            c.epoch++;
        }
        Touch(c);
    }

    public bool IsTrigger(Collider2DHandle collider) => Collider(collider).isTrigger;

    /// <summary>Contacts are reported for pairs where at least one collider is a trigger.</summary>
    public void SetTrigger(Collider2DHandle collider, bool isTrigger) => Collider(collider).isTrigger = isTrigger;

    /// <summary>Readable for a destroyed collider until its end reports are over.</summary>
    public int GetLayer(Collider2DHandle collider) => Known(collider).layer;

    /// <summary>
    /// Contacts with colliders whose layers no longer meet end at the next step, new ones begin;
    /// contacts that still meet carry on.
    /// </summary>
    public void SetLayer(Collider2DHandle collider, int layer)
    {
        CheckLayer(layer);
        Collider(collider).layer = layer;
        _staticLayers |= 1u << layer;
        _movingLayers |= 1u << layer;
    }

    /// <summary>Distance from the viewer: point and box queries list smaller depths first.</summary>
    public float GetDepth(Collider2DHandle collider) => Collider(collider).depth;

    public void SetDepth(Collider2DHandle collider, float depth) => Collider(collider).depth = depth;

    /// <summary>Readable for a destroyed collider until its end reports are over.</summary>
    public object? GetUserData(Collider2DHandle collider) => Known(collider).userData;

    public void SetUserData(Collider2DHandle collider, object? data) => Collider(collider).userData = data;

    /// <summary>Whether the two colliders' interiors meet where the last step or query left them.</summary>
    public bool TestOverlap(Collider2DHandle a, Collider2DHandle b)
    {
        ColliderRecord ca = Collider(a);
        ColliderRecord cb = Collider(b);
        RefreshShape(ca);
        RefreshShape(cb);
        return ShapesOverlap(ca, cb);
    }

    public bool GetLayersMeet(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Sets one cell of the matrix and its mirror.</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (meet)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public uint GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    /// <summary>Sets the row of a layer; a pair meets only when each layer's row has the other's bit.</summary>
    public void SetCollisionMask(int layer, uint mask)
    {
        CheckLayer(layer);
        _layerMasks[layer] = mask;
    }

    private Collider2DHandle Create(Body2DHandle body, ReadOnlySpan<Vector2> outline)
    {
        int bodySlot = body.IsNone ? -1 : Slot(body);
        int slot = _colliders.Allocate();
        ColliderRecord c = _colliders[slot];
        c.id = _nextColliderId++;
        c.body = bodySlot;
        c.SetOutline(outline);
        if (bodySlot >= 0)
        {
            _bodies[bodySlot].colliders.Add(slot);
        }
        ColliderCount++;
        Touch(c);
        return new Collider2DHandle(slot, c.id);
    }

    private static Vector2[] Outline(ReadOnlySpan<Vector2> points, Vector2 offset)
    {
        Vector2[] outline = ConvexGeometry2D.ConvexPolygon(points);
        for (int i = 0; i < outline.Length; i++)
        {
            outline[i] += offset;
        }
        return outline;
    }

    private void Free(int slot)
    {
        _colliders[slot].Reset();
        _colliders.Free(slot);
    }

    /// <summary>Something about the collider changed that the grids or its world outline depend on.</summary>
    private void Touch(ColliderRecord c)
    {
        c.shapeDirty = true;
        _movingDirty = true;
        _membershipDirty = true;
        if (c.inStaticGrid || !IsMoving(c))
        {
            _staticDirty = true;
        }
    }

    private int Slot(Body2DHandle body)
    {
        if (!IsAlive(body))
        {
            throw new InvalidOperationException($"{body} is not a live body of this world");
        }
        return body.Slot;
    }

    private bool IsKnown(Collider2DHandle collider) =>
        collider.Id != 0 && collider.Slot >= 0 && collider.Slot < _colliders.Count && _colliders[collider.Slot].id == collider.Id;

    private ColliderRecord Known(Collider2DHandle collider)
    {
        if (!IsKnown(collider))
        {
            throw new InvalidOperationException($"{collider} is not a collider of this world");
        }
        return _colliders[collider.Slot];
    }

    private ColliderRecord Collider(Collider2DHandle collider)
    {
        ColliderRecord c = Known(collider);
        if (c.destroyed)
        {
            throw new InvalidOperationException($"{collider} was destroyed");
        }
        return c;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Physics layers run from 0 to {LayerCount - 1}");
        }
    }
}
