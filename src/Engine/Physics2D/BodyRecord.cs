using System.Collections.Generic;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>The state of one body slot of a world.</summary>
internal sealed class BodyRecord
{
    public readonly List<int> Colliders = new(2);

    /// <summary>Creation number; 0 while the slot is free.</summary>
    public int Id;
    public BodyType2D Type;
    public bool Simulated = true;
    public Vector2 Position;
    public float Angle;
    public Vector2 Velocity;
    public float AngularVelocity;
    public bool HasMove;
    public Vector2 MoveTarget;
    public bool HasRotate;
    public float RotateTarget;
    public object? UserData;

    public bool Moves => Simulated && Type == BodyType2D.Kinematic;

    public void Reset()
    {
        Colliders.Clear();
        Id = 0;
        Type = BodyType2D.Kinematic;
        Simulated = true;
        Position = Vector2.Zero;
        Angle = 0f;
        Velocity = Vector2.Zero;
        AngularVelocity = 0f;
        HasMove = false;
        HasRotate = false;
        UserData = null;
    }
}
