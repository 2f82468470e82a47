using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// A block on a rail between two end markers. A tap sends it to the other end, a swipe along the
/// rail to the end it points at. Sliding it destroys balls that hit it; at rest it bounces them. It
/// stops early at the centre of its cell when it meets a block, a character ahead or another slider.
/// </summary>
public sealed partial class Slider : Block, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ITriggerHandler2D, ISimulationStep
{
    public const float DRAG_THRESHOLD = 30f;
    public const double SPEED = 8.58333333333333;

    public SoundPlayer? slideSound;
    public bool horizontal;

    private readonly Collider2D?[] _hits = new Collider2D?[8];
    private FollowAligned?[]? _limits;
    private Slider? _twinSlider;
    private SlideStats _slideStats;
    private bool _sliding;
    private int _nextTargetIndex = 1;
    private Rigidbody2D _body = null!;
    private Animator? _animator;
    private FollowAligned? _followAligned;
    private Spot? _staticBlocking;
    private bool _sliderCollisionResolved;

    public bool Horizontal
    {
        get => horizontal;
        set
        {
            horizontal = value;
            GetComponent<AssetSwap>()?.SetHorizontal(value);
        }
    }

    public FollowAligned?[] Limits
    {
        get
        {
            if (_limits is null || _limits.Length != 2)
            {
                FindLimits();
            }
            return _limits!;
        }
    }

    public bool IsSliding
    {
        get => _sliding;
        private set => SetSliding(value);
    }

    public bool IsMoving { get; private set; }

    /// <summary>0 at rest; +1 sliding towards end 1, −1 towards end 0.</summary>
    public int SlideDirection => _sliding ? (_nextTargetIndex == 1 ? 1 : -1) : 0;

    /// <summary>Another slider found on the same rail, if any.</summary>
    public Slider? TwinSlider => _twinSlider;

    protected override Aligned? Aligned => FollowAlignedComponent?.Follow;

    private FollowAligned? FollowAlignedComponent => _followAligned ??= GetComponent<FollowAligned>();

    private float RailCoordinate => Along(Position2);

    private Vector2 Position2
    {
        get
        {
            Vector2 p = _body != null ? _body.Position : new Vector2(Transform.Position.X, Transform.Position.Y);
            return p;
        }
    }

    /// <summary>True when the position lies on this slider's rail (within 0.1 across and beyond the ends).</summary>
    public bool IsOnRail(Vector2 position)
    {
        FollowAligned?[] limits = Limits;
        if (limits[0] == null || limits[1] == null)
        {
            return false;
        }
        Vector2 here = Position2;
        float across = Across(position) - Across(here);
        float along = Along(position);
        float low = Along(Pos(limits[0]!)) - 0.1f;
        float high = Along(Pos(limits[1]!)) + 0.1f;
        return MathF.Abs(across) <= 0.1f && along >= low && along <= high;
    }

    public void StartSliding() => IsSliding = true;

    public void StartMoving()
    {
        FollowAligned? targetMarker = Limits[_nextTargetIndex];
        if (targetMarker == null)
        {
            return;
        }
        Vector2 here = Position2;
        Vector2 target = Pos(targetMarker);
        Vector2 toTarget = target - here;
        Vector2 u = toTarget.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(toTarget);
        if (u != Vector2.Zero && PhysicsSystem2D.OverlapPoint(here + u, Layers.Mask(Layers.Block, Layers.Slider), _hits) > 0 && AnyOther())
        {
            target = here;
        }
        Array.Clear(_hits);
        _slideStats = new SlideStats(Along(here), Along(target));
        SetRailVelocity(_slideStats.Direction);
        IsMoving = true;
        slideSound?.Play();
    }

    public void Interrupt()
    {
        Vector3 centre = GridAligned.SnapToMiddle(new Vector3(Position2, 0f));
        _slideStats = new SlideStats(RailCoordinate, Along(new Vector2(centre.X, centre.Y)));
        SetRailVelocity(_slideStats.Direction);
    }

    public void BlockedBy(Block block) => Interrupt();

    public void BlockedBy(Transform node) => Interrupt();

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        if (_sliding)
        {
            ballCollision.ball!.Remove();
            return false;
        }
        Reflect(ballCollision);
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Dragging)
        {
            return;
        }
        if (!_sliding)
        {
            IsSliding = true;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_sliding)
        {
            return;
        }
        Vector2 d = eventData.Position - eventData.PressPosition;
        // Screen y grows downwards; the rail's "up" is world up.
        d.Y = -d.Y;
        bool alongRail = horizontal ? MathF.Abs(d.X) > MathF.Abs(d.Y) : MathF.Abs(d.X) <= MathF.Abs(d.Y);
        if (!alongRail || d.LengthSquared() < DRAG_THRESHOLD * DRAG_THRESHOLD)
        {
            return;
        }
        float rail = horizontal ? d.X : d.Y;
        _nextTargetIndex = rail < 0 ? 0 : 1;
        IsSliding = true;
    }

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other)
    {
        if (_sliderCollisionResolved)
        {
            _sliderCollisionResolved = false;
            return;
        }
        if (!_sliding)
        {
            return;
        }
        Block? block = other.GetComponent<Block>();
        if (block != null)
        {
            if (block is Slider otherSlider && otherSlider.IsSliding)
            {
                otherSlider._sliderCollisionResolved = true;
                ResolvePair(this, otherSlider);
            }
            else if (block is not Slider || !((Slider)block).IsSliding)
            {
                Interrupt();
            }
            return;
        }
        Spot? spot = other.GetComponent<Spot>();
        if (spot != null && spot.IsOccupied)
        {
            Vector3 s = spot.Transform.Position;
            var sp = new Vector2(s.X, s.Y);
            if (IsOnRail(sp) && MathF.Sign(Along(sp) - RailCoordinate) == SlideDirection)
            {
                Interrupt();
            }
        }
    }

    // A slider comes to rest after the emitters and before the balls, which may be cleared from its cell.
    int ISimulationStep.StepOrder => 10;

    protected override void OnEnable() => PhysicsManager.Register(this);

    protected override void OnDisable() => PhysicsManager.Unregister(this);

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>()!;
        _animator = GetComponentInChildren<Animator>(true);
        _followAligned = GetComponent<FollowAligned>();
    }

    protected override void Start()
    {
        FollowAligned?[] limits = Limits;
        if (limits[0] != null && limits[1] != null && Along(Pos(limits[0]!)) > Along(Pos(limits[1]!)))
        {
            (limits[0], limits[1]) = (limits[1], limits[0]);
        }
        Transform.SetParent(null, worldPositionStays: true);
        CheckEnds();
        Horizontal = horizontal;
        IsSliding = false;
    }

    void ISimulationStep.AfterStep(double clock)
    {
    }

    void ISimulationStep.BeforeStep(double clock)
    {
        if (!_sliding || !IsMoving)
        {
            return;
        }
        if (_slideStats.Progress(RailCoordinate) < 1f)
        {
            return;
        }
        _body.Velocity = Vector2.Zero;
        IsSliding = false;
        IsMoving = false;
        Vector2 here = Position2;
        Vector2 stop = horizontal ? new Vector2(_slideStats.Target, here.Y) : new Vector2(here.X, _slideStats.Target);
        _body.Position = stop;
        BallManager.Instance?.ClearCell(stop);
        if (!CheckEnds())
        {
            _nextTargetIndex = 1 - _nextTargetIndex;
        }
    }

    private static void ResolvePair(Slider a, Slider b)
    {
        if (a.horizontal == b.horizontal)
        {
            a.Interrupt();
            b.Interrupt();
            return;
        }
        float pa = a.SlideDirection * (a.Along(b.Position2) - a.Along(a.Position2));
        float pb = b.SlideDirection * (b.Along(a.Position2) - b.Along(b.Position2));
        if (pa <= 0 && pb <= 0)
        {
            return;
        }
        if (pa > pb)
        {
            a.Interrupt();
        }
        else
        {
            b.Interrupt();
        }
    }

    private static Vector2 Pos(Component c)
    {
        Vector3 p = c.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private float Along(Vector2 p) => horizontal ? p.X : p.Y;

    private float Across(Vector2 p) => horizontal ? p.Y : p.X;

    private bool AnyOther()
    {
        for (int i = 0; i < _hits.Length; i++)
        {
            if (_hits[i] != null && _hits[i]!.GameObject != GameObject)
            {
                return true;
            }
        }
        return false;
    }

    private void SetRailVelocity(int direction)
    {
        _body.Velocity = horizontal
            ? new Vector2((float)(direction * SPEED), 0f)
            : new Vector2(0f, (float)(direction * SPEED));
    }

    /// <summary>Sets the next target from the end the slider stands at; false when it stands at neither.</summary>
    private bool CheckEnds()
    {
        FollowAligned?[] limits = Limits;
        Vector2 here = Position2;
        if (limits[0] != null && Vector2Near(here, Pos(limits[0]!)))
        {
            _nextTargetIndex = 1;
            return true;
        }
        if (limits[1] != null && Vector2Near(here, Pos(limits[1]!)))
        {
            _nextTargetIndex = 0;
            return true;
        }
        return false;
    }

    private static bool Vector2Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 0.1f && MathF.Abs(a.Y - b.Y) <= 0.1f;

    private void FindLimits()
    {
        _limits = new FollowAligned?[2];
        Transform? parent = Transform.Parent;
        if (parent is null)
        {
            return;
        }
        var found = new List<FollowAligned>();
        parent.GameObject.GetComponentsInChildren(found, includeInactive: true);
        int next = 0;
        foreach (FollowAligned f in found)
        {
            Slider? s = f.GetComponent<Slider>();
            if (s == null)
            {
                if (next < 2)
                {
                    _limits[next++] = f;
                }
            }
            else if (s != this)
            {
                _twinSlider = s;
            }
        }
    }

    private void SetSliding(bool value)
    {
        _sliding = value;
        GameObject.Layer = value ? Layers.MovingBlock : Layers.Slider;
        if (FollowAlignedComponent != null)
        {
            FollowAlignedComponent.Enabled = !value;
        }
        _animator?.SetBool(AnimatorParameters.Slide, value);
        if (!value)
        {
            int n = PhysicsSystem2D.OverlapPoint(Position2, Layers.Mask(Layers.Spot, Layers.BlockedSpot), _hits);
            Spot? under = null;
            for (int i = 0; i < n && under == null; i++)
            {
                under = _hits[i]?.GetComponent<Spot>();
            }
            Array.Clear(_hits);
            _staticBlocking = under;
            if (under != null)
            {
                under.BlockCount++;
            }
        }
        else if (_staticBlocking != null)
        {
            _staticBlocking.BlockCount--;
            _staticBlocking = null;
        }
        if (value && _animator == null)
        {
            // Without a slide animation nothing would set the slider moving.
            StartMoving();
        }
    }
}
