using System;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>
/// A deterministic 2D world of trigger shapes: static and kinematic bodies, box and convex-polygon
/// colliders on 32 layers, trigger contacts that begin and end inside <see cref="Simulate"/>, and
/// overlap queries. Nothing here pushes shapes apart; bodies go exactly where their velocity or
/// their move requests send them.
/// <para>
/// Overlap means the interiors meet: shapes that only touch along an edge or at a corner are not in
/// contact, so pieces resting side by side on a board of unit cells leave each other alone and a
/// contact begins as soon as a mover crosses into a shape. Point queries include the boundary.
/// </para>
/// Angles are in radians, counter-clockwise. Angles within 1e-5 of a quarter turn are treated as
/// exact quarter turns, so shapes turned in right angles stay on the grid.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private readonly SlotList2D<BodyRecord> _bodies = new();
    private readonly SlotList2D<ColliderRecord> _colliders = new();
    private int _nextBodyId = 1;
    private int _nextColliderId = 1;

    /// <param name="cellSize">Side of the broad-phase cells; about the size of the common shape.</param>
    public PhysicsWorld2D(float cellSize = 1f)
    {
        _staticGrid = new UniformGrid2D(cellSize);
        _movingGrid = new UniformGrid2D(cellSize);
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public int BodyCount { get; private set; }

    public int ColliderCount { get; private set; }

    /// <summary>Removes every body and collider without reporting any contact end.</summary>
    public void Clear()
    {
        ThrowIfSimulating();
        _bodies.Clear();
        _colliders.Clear();
        _zombies.Clear();
        _previousCount = 0;
        BodyCount = 0;
        ColliderCount = 0;
        _staticDirty = true;
        _movingDirty = true;
        _membershipDirty = true;
    }

    public Body2DHandle CreateBody(BodyType2D type, Vector2 position, float angle = 0f)
    {
        int slot = _bodies.Allocate();
        BodyRecord b = _bodies[slot];
        b.id = _nextBodyId++;
        b.type = type;
        b.position = position;
        b.angle = angle;
        BodyCount++;
        return new Body2DHandle(slot, b.id);
    }

    /// <summary>Destroys a body; its colliders stay where they are, fixed in the world.</summary>
    public void DestroyBody(Body2DHandle body)
    {
        BodyRecord b = Body(body);
        for (int i = 0; i < b.colliders.Count; i++)
        {
            ColliderRecord c = _colliders[b.colliders[i]];
            (float sin, float cos) = ConvexGeometry2D.SinCos(b.angle);
            c.posePosition = b.position + ConvexGeometry2D.Rotate(c.posePosition, sin, cos);
            c.poseAngle += b.angle;
            c.body = -1;
            Touch(c);
        }
        b.Reset();
        _bodies.Free(body.Slot);
        BodyCount--;
    }

    public bool IsAlive(Body2DHandle body) =>
        body.Id != 0 && body.Slot >= 0 && body.Slot < _bodies.Count && _bodies[body.Slot].id == body.Id;

    public BodyType2D GetBodyType(Body2DHandle body) => Body(body).type;

    /// <summary>A body made static stops, forgets pending moves and keeps its place.</summary>
    public void SetBodyType(Body2DHandle body, BodyType2D type)
    {
        BodyRecord b = Body(body);
        if (b.type == type)
        {
            return;
        }
        b.type = type;
        if (type == BodyType2D.Static)
        {
            b.velocity = Vector2.Zero;
            b.angularVelocity = 0f;
            b.hasMove = false;
            b.hasRotate = false;
        }
        TouchColliders(b);
    }

    public bool IsSimulated(Body2DHandle body) => Body(body).simulated;

    /// <summary>A body out of the simulation keeps its state, but its colliders meet nothing and no query finds them.</summary>
    public void SetSimulated(Body2DHandle body, bool simulated)
    {
        BodyRecord b = Body(body);
        if (b.simulated == simulated)
        {
            return;
        }
        b.simulated = simulated;
        if (!simulated)
        {
            // A body leaving the simulation takes no pending move with it: it would land on its return.
            b.hasMove = false;
        }
        for (int i = 0; i < b.colliders.Count; i++)
        {
            ColliderRecord c = _colliders[b.colliders[i]];
            if (!simulated)
            {
                c.epoch++;
            }
            Touch(c);
        }
    }

    public Vector2 GetPosition(Body2DHandle body) => Body(body).position;

    public float GetAngle(Body2DHandle body) => Body(body).angle;

    /// <summary>Places a body at once (a teleport); contacts follow at the next step.</summary>
    public void SetPose(Body2DHandle body, Vector2 position, float angle)
    {
        BodyRecord b = Body(body);
        if (b.position == position && b.angle == angle)
        {
            return;
        }
        b.position = position;
        b.angle = angle;
        TouchColliders(b);
    }

    public void SetPosition(Body2DHandle body, Vector2 position) => SetPose(body, position, Body(body).angle);

    public void SetAngle(Body2DHandle body, float angle) => SetPose(body, Body(body).position, angle);

    public Vector2 GetVelocity(Body2DHandle body) => Body(body).velocity;

    /// <summary>Units per second; static bodies ignore it.</summary>
    public void SetVelocity(Body2DHandle body, Vector2 velocity)
    {
        BodyRecord b = Body(body);
        if (b.type == BodyType2D.Kinematic)
        {
            b.velocity = velocity;
        }
    }

    public float GetAngularVelocity(Body2DHandle body) => Body(body).angularVelocity;

    /// <summary>Radians per second; static bodies ignore it.</summary>
    public void SetAngularVelocity(Body2DHandle body, float radiansPerSecond)
    {
        BodyRecord b = Body(body);
        if (b.type == BodyType2D.Kinematic)
        {
            b.angularVelocity = radiansPerSecond;
        }
    }

    /// <summary>
    /// The next step puts the body exactly at <paramref name="position"/> instead of moving it by its
    /// velocity; the velocity itself is kept for the steps after. Static bodies ignore it.
    /// </summary>
    public void MovePosition(Body2DHandle body, Vector2 position)
    {
        BodyRecord b = Body(body);
        if (b.type == BodyType2D.Kinematic)
        {
            b.hasMove = true;
            b.moveTarget = position;
        }
    }

    /// <summary>The next step turns the body to <paramref name="angle"/> instead of by its angular velocity.</summary>
    public void MoveRotation(Body2DHandle body, float angle)
    {
        BodyRecord b = Body(body);
        if (b.type == BodyType2D.Kinematic)
        {
            b.hasRotate = true;
            b.rotateTarget = angle;
        }
    }

    public object? GetUserData(Body2DHandle body) => Body(body).userData;

    public void SetUserData(Body2DHandle body, object? data) => Body(body).userData = data;

    private BodyRecord Body(Body2DHandle body)
    {
        if (!IsAlive(body))
        {
            throw new InvalidOperationException($"{body} is not a live body of this world");
        }
        return _bodies[body.Slot];
    }

    private void TouchColliders(BodyRecord b)
    {
        for (int i = 0; i < b.colliders.Count; i++)
        {
            Touch(_colliders[b.colliders[i]]);
        }
    }

}
