using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tami.Engine.Physics2D;

/// <summary>
/// The step: bodies move, then the contacts of every collider that can move are found afresh and
/// compared with the last step's. Ends are reported before begins, each group in order of the
/// pair's creation numbers, so the same history always gives the same calls.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private readonly UniformGrid2D _staticGrid;
    private readonly UniformGrid2D _movingGrid;
    private readonly List<int> _zombies = new();
    private bool _staticDirty = true;
    private bool _movingDirty = true;
    private bool _membershipDirty = true;

    // Layers present in each grid (a superset): a mover skips a grid holding nothing it can meet.
    private uint _staticLayers;
    private uint _movingLayers;
    private int[] _moving = new int[64];
    private int _movingCount;
    private int _pairStep;
    private Body2DHandle[] _moved = new Body2DHandle[64];
    private ContactPair2D[] _previous = new ContactPair2D[64];
    private int _previousCount;
    private ContactPair2D[] _current = new ContactPair2D[64];
    private int _currentCount;
    private ContactPair2D[] _ends = new ContactPair2D[16];
    private ContactPair2D[] _begins = new ContactPair2D[16];

    public IContactListener2D? ContactListener { get; set; }

    public IBodyMoveListener2D? BodyMoveListener { get; set; }

    /// <summary>True while a step runs, including while it reports to the listeners.</summary>
    public bool IsSimulating { get; private set; }

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => _previousCount;

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds (0 only refreshes contacts). Listeners may change
    /// the world from their calls; such changes show at the next step.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A step lasts zero or more seconds");
        }
        ThrowIfSimulating();
        IsSimulating = true;
        int zombiesBefore = _zombies.Count;
        try
        {
            int moved = MoveBodies(dt);
            for (int i = 0; i < moved && BodyMoveListener is not null; i++)
            {
                if (IsAlive(_moved[i]))
                {
                    BodyMoveListener.OnBodyMoved(_moved[i]);
                }
            }
            PrepareGrids();
            FindContacts();
            CompareWithPrevious(out int ends, out int begins);
            Report(ends, begins);
        }
        finally
        {
            IsSimulating = false;
            for (int i = 0; i < zombiesBefore; i++)
            {
                Free(_zombies[i]);
            }
            _zombies.RemoveRange(0, zombiesBefore);
        }
    }

    private int MoveBodies(float dt)
    {
        int moved = 0;
        for (int slot = 0; slot < _bodies.Count; slot++)
        {
            BodyRecord b = _bodies[slot];
            if (b.Id == 0 || !b.Moves)
            {
                continue;
            }
            Vector2 p = b.HasMove ? b.MoveTarget : b.Position + (b.Velocity * dt);
            float a = b.HasRotate ? b.RotateTarget : b.Angle + (b.AngularVelocity * dt);
            b.HasMove = false;
            b.HasRotate = false;
            if (p == b.Position && a == b.Angle)
            {
                continue;
            }
            b.Position = p;
            b.Angle = a;
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                _colliders[b.Colliders[i]].ShapeDirty = true;
            }
            _movingDirty = true;
            Grow(ref _moved, moved + 1);
            _moved[moved++] = new Body2DHandle(slot, b.Id);
        }
        return moved;
    }

    /// <summary>Brings outlines and grids up to date with every change since the last step or query.</summary>
    private void PrepareGrids()
    {
        if (_membershipDirty)
        {
            SortColliders();
        }
        else if (_movingDirty)
        {
            // Only movers moved: the list of movers stands, their outlines and grid do not.
            _movingGrid.Clear();
            for (int k = 0; k < _movingCount; k++)
            {
                ColliderRecord c = _colliders[_moving[k]];
                RefreshShape(c);
                _movingGrid.Add(_moving[k], c.Bounds);
            }
            _movingGrid.Build();
        }
        _movingDirty = false;
    }

    /// <summary>Files every active collider as a mover or a fixed shape and rebuilds the grids.</summary>
    private void SortColliders()
    {
        if (_staticDirty)
        {
            _staticGrid.Clear();
            _staticLayers = 0;
        }
        _movingGrid.Clear();
        _movingCount = 0;
        _movingLayers = 0;
        for (int slot = 0; slot < _colliders.Count; slot++)
        {
            ColliderRecord c = _colliders[slot];
            if (c.Id == 0)
            {
                continue;
            }
            bool active = IsActive(c);
            bool moving = active && c.Body >= 0 && _bodies[c.Body].Type == BodyType2D.Kinematic;
            if (active)
            {
                RefreshShape(c);
            }
            if (moving)
            {
                _movingGrid.Add(slot, c.Bounds);
                Grow(ref _moving, _movingCount + 1);
                _moving[_movingCount++] = slot;
                _movingLayers |= 1u << c.Layer;
            }
            if (_staticDirty)
            {
                c.InStaticGrid = active && !moving;
                if (c.InStaticGrid)
                {
                    _staticGrid.Add(slot, c.Bounds);
                    _staticLayers |= 1u << c.Layer;
                }
            }
        }
        if (_staticDirty)
        {
            _staticGrid.Build();
        }
        _movingGrid.Build();
        _staticDirty = false;
        _membershipDirty = false;
    }

    private void FindContacts()
    {
        for (int slot = 0; slot < _colliders.Count; slot++)
        {
            _colliders[slot].Contacts = 0;
        }
        _currentCount = 0;
        _pairStep++;
        // Walking the movers cell by cell keeps neighbouring queries in neighbouring memory.
        ReadOnlySpan<int> large = _movingGrid.LargeItems;
        for (int k = 0; k < large.Length; k++)
        {
            FindContactsOf(large[k]);
        }
        ReadOnlySpan<int> byCell = _movingGrid.ItemsByCell;
        for (int k = 0; k < byCell.Length; k++)
        {
            FindContactsOf(byCell[k]);
        }
        _current.AsSpan(0, _currentCount).Sort();
    }

    private void FindContactsOf(int slot)
    {
        ColliderRecord m = _colliders[slot];
        if (m.PairStep == _pairStep)
        {
            return;
        }
        m.PairStep = _pairStep;
        uint meets = _layerMasks[m.Layer];
        ReadOnlySpan<int> fixedOnes = (meets & _staticLayers) != 0 ? _staticGrid.Query(m.Bounds) : default;
        for (int i = 0; i < fixedOnes.Length; i++)
        {
            TryPair(slot, m, fixedOnes[i]);
        }
        ReadOnlySpan<int> movers = (meets & _movingLayers) != 0 ? _movingGrid.Query(m.Bounds) : default;
        for (int i = 0; i < movers.Length; i++)
        {
            // Each pair of movers once, from the side created first.
            if (_colliders[movers[i]].Id > m.Id)
            {
                TryPair(slot, m, movers[i]);
            }
        }
    }

    private void TryPair(int slotA, ColliderRecord a, int slotB)
    {
        ColliderRecord b = _colliders[slotB];
        if ((a.Body >= 0 && a.Body == b.Body) || !(a.IsTrigger || b.IsTrigger) || !LayersMeet(a.Layer, b.Layer) ||
            !a.Bounds.OverlapsStrictly(b.Bounds) || !ShapesOverlap(a, b))
        {
            return;
        }
        bool aFirst = a.Id < b.Id;
        Grow(ref _current, _currentCount + 1);
        _current[_currentCount++] = new ContactPair2D
        {
            Key = aFirst ? ContactPair2D.MakeKey(a.Id, b.Id) : ContactPair2D.MakeKey(b.Id, a.Id),
            SlotA = aFirst ? slotA : slotB,
            SlotB = aFirst ? slotB : slotA,
            EpochA = aFirst ? a.Epoch : b.Epoch,
            EpochB = aFirst ? b.Epoch : a.Epoch,
        };
        a.Contacts++;
        b.Contacts++;
    }

    /// <summary>Merges the two sorted pair lists into ends and begins, then keeps the new list.</summary>
    private void CompareWithPrevious(out int ends, out int begins)
    {
        ends = 0;
        begins = 0;
        int i = 0;
        int j = 0;
        while (i < _previousCount || j < _currentCount)
        {
            if (j == _currentCount || (i < _previousCount && _previous[i].Key < _current[j].Key))
            {
                Add(ref _ends, ref ends, _previous[i++]);
            }
            else if (i == _previousCount || _current[j].Key < _previous[i].Key)
            {
                Add(ref _begins, ref begins, _current[j++]);
            }
            else
            {
                // Same pair: it carries on unless one side left the simulation in between.
                if (_previous[i].EpochA != _current[j].EpochA || _previous[i].EpochB != _current[j].EpochB)
                {
                    Add(ref _ends, ref ends, _previous[i]);
                    Add(ref _begins, ref begins, _current[j]);
                }
                i++;
                j++;
            }
        }
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    private void Report(int ends, int begins)
    {
        IContactListener2D? listener = ContactListener;
        if (listener is null)
        {
            return;
        }
        for (int i = 0; i < ends; i++)
        {
            listener.OnTriggerEnd(HandleA(_ends[i]), HandleB(_ends[i]));
        }
        for (int i = 0; i < begins; i++)
        {
            listener.OnTriggerBegin(HandleA(_begins[i]), HandleB(_begins[i]));
        }
    }

    private static Collider2DHandle HandleA(in ContactPair2D p) => new(p.SlotA, (int)(p.Key >> 32));

    private static Collider2DHandle HandleB(in ContactPair2D p) => new(p.SlotB, (int)(uint)p.Key);

    private bool IsActive(ColliderRecord c) => !c.Destroyed && c.Enabled && (c.Body < 0 || _bodies[c.Body].Simulated);

    private bool IsMoving(ColliderRecord c) => IsActive(c) && c.Body >= 0 && _bodies[c.Body].Type == BodyType2D.Kinematic;

    private bool LayersMeet(int a, int b) => (_layerMasks[a] & (1u << b)) != 0 && (_layerMasks[b] & (1u << a)) != 0;

    private static bool ShapesOverlap(ColliderRecord a, ColliderRecord b) =>
        ConvexGeometry2D.Overlap(a.World, a.Normals, b.World, b.Normals);

    private void RefreshShape(ColliderRecord c)
    {
        if (!c.ShapeDirty)
        {
            return;
        }
        Vector2 origin = c.PosePosition;
        float angle = c.PoseAngle;
        if (c.Body >= 0)
        {
            BodyRecord b = _bodies[c.Body];
            (float bs, float bc) = ConvexGeometry2D.SinCos(b.Angle);
            origin = b.Position + ConvexGeometry2D.Rotate(c.PosePosition, bs, bc);
            angle += b.Angle;
        }
        (float sin, float cos) = ConvexGeometry2D.SinCos(angle);
        for (int i = 0; i < c.Local.Length; i++)
        {
            c.World[i] = origin + ConvexGeometry2D.Rotate(c.Local[i], sin, cos);
        }
        ConvexGeometry2D.EdgeNormals(c.World, c.Normals);
        c.Bounds = ConvexGeometry2D.Bounds(c.World);
        c.ShapeDirty = false;
    }

    private void ThrowIfSimulating()
    {
        if (IsSimulating)
        {
            throw new InvalidOperationException("The physics world is already stepping; this call cannot be made from a contact or move report");
        }
    }

    private static void Add(ref ContactPair2D[] list, ref int count, in ContactPair2D pair)
    {
        Grow(ref list, count + 1);
        list[count++] = pair;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
