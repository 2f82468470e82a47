using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Physics2D;

/// <summary>
/// A shape of its object in the physics world, on the object's layer. It moves with the nearest
/// <see cref="Rigidbody2D"/> on its object or a parent; without one it is fixed where its transform
/// puts it, and follows that transform when it is moved by hand. The transform's scale scales the
/// shape; its rotation about z turns it. Contacts are reported to <see cref="ITriggerHandler2D"/>
/// components.
/// </summary>
public abstract class Collider2D : Behaviour, ITracked2D
{
    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private Vector2 _offset;

    private Collider2DHandle _handle;
    private Rigidbody2D? _attached;
    private int _attachEpoch = -1;
    private int _syncedVersion = -1;
    private Vector2 _syncedScale = new(float.NaN);
    private bool _shapeDirty = true;
    private Action<GameObject>? _onLayerChanged;
    private int _listIndex = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (IsLive)
            {
                PhysicsSystem2D.World.SetTrigger(_handle, value);
            }
        }
    }

    /// <summary>Shift of the shape in the object's own frame.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, as of the last physics update; none when fixed.</summary>
    public Rigidbody2D? AttachedRigidbody => _attached;

    /// <summary>The world handle, or none before the collider was first enabled.</summary>
    public Collider2DHandle Handle => _handle;

    int ITracked2D.ListIndex
    {
        get => _listIndex;
        set => _listIndex = value;
    }

    private bool IsLive => !_handle.IsNone && PhysicsSystem2D.World.IsAlive(_handle);

    /// <summary>Whether the point lies in the shape (boundary included), where the last physics update left it.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsLive || !IsActiveAndEnabled)
        {
            return false;
        }
        Span<Collider2DHandle> hits = stackalloc Collider2DHandle[8];
        int n = PhysicsSystem2D.World.OverlapPoint(point, 1 << PhysicsSystem2D.World.GetLayer(_handle), hits);
        for (int i = 0; i < n; i++)
        {
            if (hits[i] == _handle)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The outline in the collider's frame, scaled; called when the shape or the scale changed.</summary>
    private protected abstract void WriteShape(PhysicsWorld2D world, Collider2DHandle handle, Vector2 scale);

    /// <summary>Creates the world collider with a placeholder shape that <see cref="WriteShape"/> replaces.</summary>
    private protected abstract Collider2DHandle CreateShape(PhysicsWorld2D world, Vector2 scale);

    private protected void ShapeChanged() => _shapeDirty = true;

    protected override void OnEnable()
    {
        PhysicsWorld2D world = PhysicsSystem2D.World;
        if (!IsLive)
        {
            Vector2 scale = Scale();
            _handle = CreateShape(world, scale);
            world.SetUserData(_handle, this);
            world.SetTrigger(_handle, _isTrigger);
            _syncedVersion = -1;
            _attachEpoch = -1;
            _shapeDirty = true;
            _onLayerChanged ??= OnLayerChanged;
            GameObject.LayerChanged += _onLayerChanged;
        }
        world.SetLayer(_handle, GameObject.Layer & 31);
        world.SetEnabled(_handle, true);
        PhysicsSystem2D.Track(this);
        // Placed at once, so that queries made before the next step already see it.
        Sync();
    }

    protected override void OnDisable()
    {
        if (IsLive)
        {
            PhysicsSystem2D.World.SetEnabled(_handle, false);
        }
        PhysicsSystem2D.Untrack(this);
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        PhysicsSystem2D.Untrack(this);
        if (_onLayerChanged is not null)
        {
            GameObject.LayerChanged -= _onLayerChanged;
        }
        if (IsLive)
        {
            PhysicsSystem2D.World.DestroyCollider(_handle);
        }
    }

    /// <summary>Brings the world collider up to date with the transform, scale and attachment.</summary>
    internal void Sync()
    {
        if (!IsLive)
        {
            return;
        }
        PhysicsWorld2D world = PhysicsSystem2D.World;
        Transform t = Transform;
        bool moved = t.Version != _syncedVersion;
        bool sameObjectAsBody = _attached is not null && ReferenceEquals(_attached.GameObject, GameObject);
        if (_attachEpoch != PhysicsSystem2D.AttachmentEpoch || (moved && !sameObjectAsBody))
        {
            Reattach(world);
            moved = true;
        }
        if (moved)
        {
            Place(world, t);
            _syncedVersion = t.Version;
        }
        // Scale changes move the transform's version too, so an unmoved collider keeps its outline.
        if (moved || _shapeDirty)
        {
            Vector2 scale = Scale();
            if (_shapeDirty || scale != _syncedScale)
            {
                WriteShape(world, _handle, scale);
                _syncedScale = scale;
                _shapeDirty = false;
            }
        }
    }

    private void Reattach(PhysicsWorld2D world)
    {
        _attachEpoch = PhysicsSystem2D.AttachmentEpoch;
        Rigidbody2D? rb = GameObject.GetComponentInParent<Rigidbody2D>(includeInactive: true);
        _attached = rb is not null && rb.HasBody ? rb : null;
        world.AttachCollider(_handle, _attached is null ? Body2DHandle.None : _attached.Handle);
    }

    private void Place(PhysicsWorld2D world, Transform t)
    {
        if (_attached is null)
        {
            Vector3 p = t.Position;
            world.SetColliderPose(_handle, new Vector2(p.X, p.Y), Rigidbody2D.AngleOf(t));
        }
        else if (ReferenceEquals(_attached.GameObject, GameObject))
        {
            world.SetColliderPose(_handle, Vector2.Zero, 0f);
        }
        else
        {
            // A child of the body: its pose relative to the body's transform.
            Transform bodyT = _attached.Transform;
            Vector3 local = bodyT.InverseTransformPoint(t.Position) * bodyT.LossyScale;
            float angle = Rigidbody2D.AngleOf(t) - Rigidbody2D.AngleOf(bodyT);
            world.SetColliderPose(_handle, new Vector2(local.X, local.Y), angle);
        }
        world.SetDepth(_handle, t.Position.Z);
    }

    private Vector2 Scale()
    {
        Vector3 s = Transform.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    private void OnLayerChanged(GameObject go)
    {
        if (IsLive)
        {
            PhysicsSystem2D.World.SetLayer(_handle, go.Layer & 31);
        }
    }
}
