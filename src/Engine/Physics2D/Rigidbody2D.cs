using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Physics2D;

/// <summary>
/// Puts its object into the physics world as a body. The colliders on the object and on its
/// children move with it. The step writes the body's pose back into the transform; a transform set
/// by hand places the body there before the next step. Angles are in degrees, as on transforms.
/// </summary>
public sealed class Rigidbody2D : Component, ITracked2D
{
    [SerializeField]
    private BodyType2D _bodyType = BodyType2D.Kinematic;

    [SerializeField]
    private bool _simulated = true;

    private Vector2 _velocity;
    private float _angularVelocity;
    private Body2DHandle _body;
    private int _syncedVersion = -1;
    private float _syncedAngle;
    private bool _active;
    private int _listIndex = -1;

    public BodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (value == BodyType2D.Static)
            {
                _velocity = Vector2.Zero;
                _angularVelocity = 0f;
            }
            if (HasBody)
            {
                PhysicsSystem2D.World.SetBodyType(_body, value);
            }
        }
    }

    /// <summary>Off: the body and its colliders leave the world (their contacts end) and drop a pending move, but keep the rest of their state.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (HasBody)
            {
                PhysicsSystem2D.World.SetSimulated(_body, value && _active);
            }
        }
    }

    public Vector2 Velocity
    {
        get => HasBody ? PhysicsSystem2D.World.GetVelocity(_body) : _velocity;
        set
        {
            if (_bodyType == BodyType2D.Static)
            {
                return;
            }
            _velocity = value;
            if (HasBody)
            {
                PhysicsSystem2D.World.SetVelocity(_body, value);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (_bodyType == BodyType2D.Static)
            {
                return;
            }
            _angularVelocity = value;
            if (HasBody)
            {
                PhysicsSystem2D.World.SetAngularVelocity(_body, value * DegToRad);
            }
        }
    }

    /// <summary>The body's position (a transform moved by hand counts at once); setting it places body and transform.</summary>
    public Vector2 Position
    {
        get
        {
            if (HasBody)
            {
                SyncFromTransform();
                return PhysicsSystem2D.World.GetPosition(_body);
            }
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            SyncFromTransform();
        }
    }

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (!HasBody)
            {
                return Transform.EulerZ;
            }
            SyncFromTransform();
            return PhysicsSystem2D.World.GetAngle(_body) / DegToRad;
        }
    }

    /// <summary>The world handle, or none while the object has never been active.</summary>
    public Body2DHandle Handle => _body;

    internal bool HasBody => !_body.IsNone && PhysicsSystem2D.World.IsAlive(_body);

    int ITracked2D.ListIndex
    {
        get => _listIndex;
        set => _listIndex = value;
    }

    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The next step puts the body exactly there; ignored by static bodies.</summary>
    public void MovePosition(Vector2 position)
    {
        if (EnsureBody())
        {
            PhysicsSystem2D.World.MovePosition(_body, position);
        }
    }

    /// <summary>The next step turns the body to this angle (degrees); ignored by static bodies.</summary>
    public void MoveRotation(float degrees)
    {
        if (EnsureBody())
        {
            PhysicsSystem2D.World.MoveRotation(_body, degrees * DegToRad);
        }
    }

    internal override void InvokeActivate()
    {
        _active = true;
        EnsureBody();
        PhysicsSystem2D.World.SetSimulated(_body, _simulated);
        PhysicsSystem2D.Track(this);
    }

    internal override void InvokeDeactivate()
    {
        _active = false;
        if (HasBody)
        {
            PhysicsSystem2D.World.SetSimulated(_body, false);
        }
        PhysicsSystem2D.Untrack(this);
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        PhysicsSystem2D.Untrack(this);
        if (HasBody)
        {
            PhysicsSystem2D.World.DestroyBody(_body);
        }
        _body = Body2DHandle.None;
        PhysicsSystem2D.AttachmentsChanged();
    }

    /// <summary>A transform moved by hand since the last look places the body there (a teleport).</summary>
    internal void SyncFromTransform()
    {
        Transform t = Transform;
        if (t.Version == _syncedVersion || !HasBody)
        {
            return;
        }
        Vector3 p = t.Position;
        _syncedAngle = AngleOf(t);
        PhysicsSystem2D.World.SetPose(_body, new Vector2(p.X, p.Y), _syncedAngle);
        _syncedVersion = t.Version;
    }

    /// <summary>The step moved the body: mirror it into the transform.</summary>
    internal void SyncToTransform()
    {
        Transform t = Transform;
        PhysicsWorld2D world = PhysicsSystem2D.World;
        Vector2 p = world.GetPosition(_body);
        float angle = world.GetAngle(_body);
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        // Only a turn of the body rewrites the rotation, so tilts about other axes survive moves.
        if (angle != _syncedAngle)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            _syncedAngle = angle;
        }
        _syncedVersion = t.Version;
    }

    internal static float AngleOf(Transform t)
    {
        float degrees = t.EulerZ;
        return (degrees > 180f ? degrees - 360f : degrees) * DegToRad;
    }

    private bool EnsureBody()
    {
        if (HasBody)
        {
            return true;
        }
        if (IsDestroyed || GameObject is null)
        {
            return false;
        }
        Transform t = Transform;
        Vector3 p = t.Position;
        PhysicsWorld2D world = PhysicsSystem2D.World;
        _syncedAngle = AngleOf(t);
        _body = world.CreateBody(_bodyType, new Vector2(p.X, p.Y), _syncedAngle);
        world.SetUserData(_body, this);
        world.SetVelocity(_body, _velocity);
        world.SetAngularVelocity(_body, _angularVelocity * DegToRad);
        world.SetSimulated(_body, _simulated && _active);
        _syncedVersion = t.Version;
        PhysicsSystem2D.AttachmentsChanged();
        return true;
    }
}
