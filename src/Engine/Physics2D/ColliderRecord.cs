using System;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>The state of one collider slot of a world.</summary>
internal sealed class ColliderRecord
{
    /// <summary>Creation number; 0 while the slot is free.</summary>
    public int id;

    /// <summary>Destroyed, kept until the step that reports its last contacts ended.</summary>
    public bool destroyed;

    /// <summary>Body slot, or -1 for a collider fixed in the world.</summary>
    public int body = -1;
    public bool enabled = true;
    public bool isTrigger;
    public int layer;
    public float depth;
    public object? userData;

    /// <summary>Bumped whenever the collider leaves the simulation, so its contacts restart.</summary>
    public int epoch;

    /// <summary>Contacts held after the last step.</summary>
    public int contacts;

    /// <summary>The step whose contact search last visited this collider.</summary>
    public int pairStep;

    /// <summary>Outline in the collider's own frame, counter-clockwise.</summary>
    public Vector2[] local = Array.Empty<Vector2>();

    /// <summary>Pose of the collider's frame on its body, or in the world without a body.</summary>
    public Vector2 posePosition;
    public float poseAngle;

    public Vector2[] world = Array.Empty<Vector2>();
    public Vector2[] normals = Array.Empty<Vector2>();
    public Aabb2D bounds;
    public bool shapeDirty = true;

    /// <summary>Filed in the grid of fixed shapes at its last build.</summary>
    public bool inStaticGrid;

    public void SetOutline(ReadOnlySpan<Vector2> outline)
    {
        if (local.Length != outline.Length)
        {
            local = new Vector2[outline.Length];
            world = new Vector2[outline.Length];
            normals = new Vector2[outline.Length];
        }
        outline.CopyTo(local);
        shapeDirty = true;
        inStaticGrid = false;
    }

    public void Reset()
    {
        id = 0;
        destroyed = false;
        body = -1;
        enabled = true;
        isTrigger = false;
        layer = 0;
        depth = 0f;
        userData = null;
        contacts = 0;
        posePosition = Vector2.Zero;
        poseAngle = 0f;
        shapeDirty = true;
        inStaticGrid = false;
    }
}
