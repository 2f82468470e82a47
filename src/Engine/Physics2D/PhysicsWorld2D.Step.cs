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
            if (b.id == 0 || !b.Moves)
            {
                continue;
            }
            Vector2 p = b.hasMove ? b.moveTarget : b.position + (b.velocity * dt);
            float a = b.hasRotate ? b.rotateTarget : b.angle + (b.angularVelocity * dt);
            b.hasMove = false;
            b.hasRotate = false;
            if (p == b.position && a == b.angle)
            {
                continue;
            }
            b.position = p;
            b.angle = a;
            for (int i = 0; i < b.colliders.Count; i++)
            {
                _colliders[b.colliders[i]].shapeDirty = true;
            }
            _movingDirty = true;
            Grow(ref _moved, moved + 1);
            _moved[moved++] = new Body2DHandle(slot, b.id);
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
                _movingGrid.Add(_moving[k], c.bounds);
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
            if (c.id == 0)
            {
                continue;
            }
            bool active = IsActive(c);
            bool moving = active && c.body >= 0 && _bodies[c.body].type == BodyType2D.Kinematic;
            if (active)
            {
                RefreshShape(c);
            }
            if (moving)
            {
                _movingGrid.Add(slot, c.bounds);
                Grow(ref _moving, _movingCount + 1);
                _moving[_movingCount++] = slot;
                _movingLayers |= 1u << c.layer;
            }
            if (_staticDirty)
            {
                c.inStaticGrid = active && !moving;
                if (c.inStaticGrid)
                {
                    _staticGrid.Add(slot, c.bounds);
                    _staticLayers |= 1u << c.layer;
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
            _colliders[slot].contacts = 0;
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
        if (m.pairStep == _pairStep)
        {
            return;
        }
        m.pairStep = _pairStep;
        uint meets = _layerMasks[m.layer];
        ReadOnlySpan<int> fixedOnes = (meets & _staticLayers) != 0 ? _staticGrid.Query(m.bounds) : default;
        for (int i = 0; i < fixedOnes.Length; i++)
        {
            TryPair(slot, m, fixedOnes[i]);
        }
        ReadOnlySpan<int> movers = (meets & _movingLayers) != 0 ? _movingGrid.Query(m.bounds) : default;
        for (int i = 0; i < movers.Length; i++)
        {
            // Each pair of movers once, from the side created first.
            if (_colliders[movers[i]].id > m.id)
            {
                TryPair(slot, m, movers[i]);
            }
        }
    }

    private void TryPair(int slotA, ColliderRecord a, int slotB)
    {
        ColliderRecord b = _colliders[slotB];
        if ((a.body >= 0 && a.body == b.body) || !(a.isTrigger || b.isTrigger) || !LayersMeet(a.layer, b.layer) ||
            !a.bounds.OverlapsStrictly(b.bounds) || !ShapesOverlap(a, b))
        {
            return;
        }
        bool aFirst = a.id < b.id;
        Grow(ref _current, _currentCount + 1);
        _current[_currentCount++] = new ContactPair2D
        {
            key = aFirst ? ContactPair2D.MakeKey(a.id, b.id) : ContactPair2D.MakeKey(b.id, a.id),
            slotA = aFirst ? slotA : slotB,
            slotB = aFirst ? slotB : slotA,
            epochA = aFirst ? a.epoch : b.epoch,
            epochB = aFirst ? b.epoch : a.epoch,
        };
        a.contacts++;
        b.contacts++;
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
            if (j == _currentCount || (i < _previousCount && _previous[i].key < _current[j].key))
            {
                Add(ref _ends, ref ends, _previous[i++]);
            }
            else if (i == _previousCount || _current[j].key < _previous[i].key)
            {
                Add(ref _begins, ref begins, _current[j++]);
            }
            else
            {
                // Same pair: it carries on unless one side left the simulation in between.
                if (_previous[i].epochA != _current[j].epochA || _previous[i].epochB != _current[j].epochB)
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

    private static Collider2DHandle HandleA(in ContactPair2D p) => new(p.slotA, (int)(p.key >> 32));

    private static Collider2DHandle HandleB(in ContactPair2D p) => new(p.slotB, (int)(uint)p.key);

    private bool IsActive(ColliderRecord c) => !c.destroyed && c.enabled && (c.body < 0 || _bodies[c.body].simulated);

    private bool IsMoving(ColliderRecord c) => IsActive(c) && c.body >= 0 && _bodies[c.body].type == BodyType2D.Kinematic;

    private bool LayersMeet(int a, int b) => (_layerMasks[a] & (1u << b)) != 0 && (_layerMasks[b] & (1u << a)) != 0;

    private static bool ShapesOverlap(ColliderRecord a, ColliderRecord b) =>
        ConvexGeometry2D.Overlap(a.world, a.normals, b.world, b.normals);

    private void RefreshShape(ColliderRecord c)
    {
        if (!c.shapeDirty)
        {
            return;
        }
        Vector2 origin = c.posePosition;
        float angle = c.poseAngle;
        if (c.body >= 0)
        {
            BodyRecord b = _bodies[c.body];
            (float bs, float bc) = ConvexGeometry2D.SinCos(b.angle);
            origin = b.position + ConvexGeometry2D.Rotate(c.posePosition, bs, bc);
            angle += b.angle;
        }
        (float sin, float cos) = ConvexGeometry2D.SinCos(angle);
        for (int i = 0; i < c.local.Length; i++)
        {
            c.world[i] = origin + ConvexGeometry2D.Rotate(c.local[i], sin, cos);
        }
        ConvexGeometry2D.EdgeNormals(c.world, c.normals);
        c.bounds = ConvexGeometry2D.Bounds(c.world);
        c.shapeDirty = false;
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
