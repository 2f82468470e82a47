using System;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>The state of one collider slot of a world.</summary>
internal sealed class ColliderRecord
{
    /// <summary>Creation number; 0 while the slot is free.</summary>
    public int Id;

    /// <summary>Destroyed, kept until the step that reports its last contacts ended.</summary>
    public bool Destroyed;

    /// <summary>Body slot, or -1 for a collider fixed in the world.</summary>
    public int Body = -1;
    public bool Enabled = true;
    public bool IsTrigger;
    public int Layer;
    public float Depth;
    public object? UserData;

    /// <summary>Bumped whenever the collider leaves the simulation, so its contacts restart.</summary>
    public int Epoch;

    /// <summary>Contacts held after the last step.</summary>
    public int Contacts;

    /// <summary>The step whose contact search last visited this collider.</summary>
    public int PairStep;

    /// <summary>Outline in the collider's own frame, counter-clockwise.</summary>
    public Vector2[] Local = Array.Empty<Vector2>();

    /// <summary>Pose of the collider's frame on its body, or in the world without a body.</summary>
    public Vector2 PosePosition;
    public float PoseAngle;

    public Vector2[] World = Array.Empty<Vector2>();
    public Vector2[] Normals = Array.Empty<Vector2>();
    public Aabb2D Bounds;
    public bool ShapeDirty = true;

    /// <summary>Filed in the grid of fixed shapes at its last build.</summary>
    public bool InStaticGrid;

    public void SetOutline(ReadOnlySpan<Vector2> outline)
    {
        if (Local.Length != outline.Length)
        {
            Local = new Vector2[outline.Length];
            World = new Vector2[outline.Length];
            Normals = new Vector2[outline.Length];
        }
        outline.CopyTo(Local);
        ShapeDirty = true;
        InStaticGrid = false;
    }

    public void Reset()
    {
        Id = 0;
        Destroyed = false;
        Body = -1;
        Enabled = true;
        IsTrigger = false;
        Layer = 0;
        Depth = 0f;
        UserData = null;
        Contacts = 0;
        PosePosition = Vector2.Zero;
        PoseAngle = 0f;
        ShapeDirty = true;
        InStaticGrid = false;
    }
}
