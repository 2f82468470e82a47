using System.Collections.Generic;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>The state of one body slot of a world.</summary>
internal sealed class BodyRecord
{
    public readonly List<int> colliders = new(2);

    /// <summary>Creation number; 0 while the slot is free.</summary>
    public int id;
    public BodyType2D type;
    public bool simulated = true;
    public Vector2 position;
    public float angle;
    public Vector2 velocity;
    public float angularVelocity;
    public bool hasMove;
    public Vector2 moveTarget;
    public bool hasRotate;
    public float rotateTarget;
    public object? userData;

    public bool Moves => simulated && type == BodyType2D.Kinematic;

    public void Reset()
    {
        colliders.Clear();
        id = 0;
        type = BodyType2D.Kinematic;
        simulated = true;
        position = Vector2.Zero;
        angle = 0f;
        velocity = Vector2.Zero;
        angularVelocity = 0f;
        hasMove = false;
        hasRotate = false;
        userData = null;
    }
}
