using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Board;

/// <summary>
/// A ball travelling diagonally on the fixed clock. It predicts collisions from trigger contacts,
/// keeps them in a small ring, lets each block schedule its sound ahead and resolve the collision
/// on its clock, and is re-placed beat-exactly at every change of direction.
/// </summary>
public sealed partial class Ball : PooledObject<Ball>, ITriggerHandler2D
{
    private const int RING = 5;

    // Resolutions in one physics step; a guard against blocks that keep handing a ball back and forth.
    private const int MAX_RESOLUTIONS_PER_STEP = 16;

    public SpriteRenderer? ballSprite;
    public SpriteRenderer? shadowSprite;
    public ColorType color = ColorType.Red;
    public Vector2 moveDirection = new(1, 1);

    private Rigidbody2D _body = null!;
    private Collider2D _ballCollider = null!;
    private Animator? _animator;
    private AssetSwap? _assetSwap;
    private Trail? _trailEffect;
    private int _originalSortingOrder;
    private double _speed;
    private double _deathClock;
    private RhythmConfig? _config;
    private Vector2 _moveOrigin;
    private double _moveOriginOffset;
    private Block? _currentCollisionBlock;
    private readonly Collision[] _collisionBuffer = new Collision[RING];
    private int _cHead;
    private int _cTail;
    private bool _jumping;
    private double _lastSplitClock = -1;

    public ColorType Color
    {
        get => color;
        set
        {
            if (value != ColorType.White)
            {
                color = value;
            }
            _assetSwap?.SetColor(color);
            if (_trailEffect != null)
            {
                SplitTrail(Snap2(GridAligned.SnapToEdge(new Vector3(_body.Position, 0f))));
            }
        }
    }

    public Vector2 MoveDirection => moveDirection;

    public int MoveDirectionX => (int)moveDirection.X;

    public int MoveDirectionY => (int)moveDirection.Y;

    public int CollisionCount => (_cTail - _cHead).Wrap(RING);

    /// <summary>The fixed clock at which the ball is removed.</summary>
    public double DeathClock => _deathClock;

    public bool Jumping
    {
        set
        {
            if (value == _jumping)
            {
                return;
            }
            if (value)
            {
                _animator?.SetTrigger(AnimatorParameters.Jump);
            }
            _jumping = value;
        }
    }

    /// <summary>The collision being prepared or resolved, or null.</summary>
    public Block? CurrentCollisionBlock => _currentCollisionBlock;

    private bool Active
    {
        get => Enabled;
        set
        {
            Enabled = value;
            if (ballSprite != null)
            {
                ballSprite.Enabled = value;
            }
            if (shadowSprite != null)
            {
                shadowSprite.Enabled = value;
            }
            _ballCollider.Enabled = value;
            _body.Simulated = value;
            UpdateTrail(value);
        }
    }

    private bool Elevate
    {
        set
        {
            if (ballSprite == null)
            {
                return;
            }
            ballSprite.SortingLayerID = value ? SortingLayers.Separator : SortingLayers.Ball;
            ballSprite.sortingOrder = value ? 1 : _originalSortingOrder;
        }
    }

    private Vector2 MoveDirectionValue
    {
        set
        {
            moveDirection = value.Sign();
            _body.Velocity = moveDirection * (float)_speed;
        }
    }

    public void Initialize(RhythmConfig rhythm, ColorType ballColor)
    {
        _config = rhythm;
        Color = ballColor;
        _speed = rhythm.Speed;
        _deathClock = rhythm.NextDeathClock(PhysicsManager.FixedClock);
        Active = true;
    }

    public void Remove() => _deathClock = 0;

    public void ActivateTrail()
    {
        if (_trailEffect == null)
        {
            UpdateTrail(true);
        }
    }

    public void DeactivateTrail()
    {
        if (_trailEffect != null)
        {
            UpdateTrail(false);
        }
    }

    public void SplitTrail(Vector2 position)
    {
        if (_trailEffect != null)
        {
            _trailEffect.AdjustEnd(position, cut: true);
            _trailEffect.PushBack();
        }
        UpdateTrail(true);
        _trailEffect?.AdjustStart(position);
    }

    /// <summary>Splits the trail at most once for the collision of the given clock.</summary>
    public void SplitTrailOnce(Vector2 position, double collisionClock)
    {
        if (collisionClock == _lastSplitClock)
        {
            return;
        }
        _lastSplitClock = collisionClock;
        SplitTrail(position);
    }

    /// <summary>Turns the ball at <paramref name="position"/> as of <paramref name="clock"/> and re-places it where it would be now.</summary>
    public void ChangeDirection(Vector2 position, double clock, Vector2 direction, bool adjustTrail)
    {
        _moveOrigin = position;
        MoveDirectionValue = direction;
        _moveOriginOffset = PhysicsManager.FixedClock - clock;
        if (adjustTrail && _trailEffect != null)
        {
            _trailEffect.AdjustEnd(position, cut: false);
        }
        SyncPosition();
    }

    public void ChangeDirectionInit(Vector2 position, double clock, Vector2 direction, bool adjustTrail) =>
        ChangeDirection(position, clock, direction, adjustTrail);

    /// <summary>Replaces this ball by a new one of its colour that starts at <paramref name="position"/> as of <paramref name="clock"/>.</summary>
    public Ball Teleport(Vector2 position, double clock)
    {
        Ball next = BallManager.Instance!.Get(position, color);
        next.ChangeDirectionInit(position, clock, moveDirection, adjustTrail: true);
        _trailEffect?.AdjustEnd(Snap2(GridAligned.SnapWithFactor(new Vector3(_body.Position, 0f), 0.25f)), cut: true);
        _deathClock = 0;
        return next;
    }

    public void MoveTo(Vector2 position) => _body.MovePosition(position);

    public void MoveTo(Vector2 position, Vector2 overrideVelocity)
    {
        _body.MovePosition(position);
        _body.Velocity = overrideVelocity;
    }

    public void Raise() => Elevate = true;

    public void Drop() => Elevate = false;

    public override string ToString() => Name;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>()!;
        _ballCollider = GetComponent<Collider2D>()!;
        _animator = GetComponentInChildren<Animator>(true);
        _assetSwap = GetComponent<AssetSwap>();
        _originalSortingOrder = ballSprite != null ? ballSprite.sortingOrder : 0;
    }

    protected override void FixedUpdate()
    {
        if (_deathClock > PhysicsManager.FixedClock)
        {
            AdvanceTime(PhysicsManager.FixedClock);
        }
        else
        {
            Deactivate();
        }
    }

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other)
    {
        if (!Enabled || _config is null)
        {
            return;
        }
        if (other.GameObject.Layer == Layers.TurningBlock)
        {
            _deathClock = 0;
            return;
        }
        Block? block = other.GetComponent<Block>();
        if (block is null)
        {
            EngineLog.Error($"Ball '{Name}' touched '{other.GameObject.Name}', which is not a block", other);
            return;
        }
        ref Collision e = ref _collisionBuffer[_cTail];
        e.ball = this;
        e.block = block;
        e.config = _config;
        CalculateCollisionPoint(out Vector2 point, out double clock);
        CalculateCollision(_cTail, point, clock);
        _cTail = (_cTail + 1) % RING;
    }

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other)
    {
        if (!Enabled || other.GameObject.Layer == Layers.TurningBlock)
        {
            return;
        }
        Block? block = other.GetComponent<Block>();
        if (block is not null)
        {
            CollisionResolved(block, remove: true);
        }
    }

    private static Vector2 Snap2(Vector3 v) => new(v.X, v.Y);

    private void Deactivate()
    {
        // Leaving the simulation also drops a move still pending from a bounce in progress.
        Active = false;
        _config = null;
        _currentCollisionBlock = null;
        _cHead = _cTail = 0;
        for (int i = 0; i < RING; i++)
        {
            _collisionBuffer[i].Reset();
        }
        _jumping = false;
        _lastSplitClock = -1;
        BallManager.Instance?.Put(this);
    }

    private void UpdateTrail(bool getNew)
    {
        if (_trailEffect != null)
        {
            TrailManager.Instance?.Put(_trailEffect);
            _trailEffect = null;
        }
        if (getNew && TrailManager.Instance != null)
        {
            _trailEffect = TrailManager.Instance.Get(Transform, color);
        }
    }

    private void SyncPosition() => _body.Position = _moveOrigin + (moveDirection * (float)(_speed * _moveOriginOffset));

    private void AdvanceTime(double clock)
    {
        if (_cHead == _cTail)
        {
            return;
        }
        int resolutions = 0;
        for (int i = _cHead; i != _cTail; i = (i + 1) % RING)
        {
            ref Collision e = ref _collisionBuffer[i];
            if (e.IsHandled)
            {
                continue;
            }
            if (_currentCollisionBlock != null && _currentCollisionBlock != e.block)
            {
                continue;
            }
            if (_currentCollisionBlock == null)
            {
                if (e.block == null || !e.block.WillCollide(e))
                {
                    e.SetHandled(true);
                    continue;
                }
                _currentCollisionBlock = e.block;
                e.block.PrepareCollision(e);
            }
            if (clock < e.clock)
            {
                continue;
            }
            e.Passed();
            if (e.block!.HandleCollision(e))
            {
                continue;
            }
            CollisionResolved(i, remove: false);
            if (++resolutions >= MAX_RESOLUTIONS_PER_STEP || !Enabled)
            {
                return;
            }
            i = (_cHead + RING - 1) % RING;
        }
    }

    private void CollisionResolved(Block block, bool remove)
    {
        for (int i = _cHead; i != _cTail; i = (i + 1) % RING)
        {
            if (_collisionBuffer[i].block == block)
            {
                CollisionResolved(i, remove);
                return;
            }
        }
    }

    private void CollisionResolved(int cIndex, bool remove)
    {
        if (_collisionBuffer[cIndex].block == _currentCollisionBlock)
        {
            _currentCollisionBlock = null;
        }
        if (remove)
        {
            RemoveCollision(cIndex);
        }
        CalculateCollisionPoint(out Vector2 point, out double clock);
        for (int i = _cHead; i != _cTail; i = (i + 1) % RING)
        {
            CalculateCollision(i, point, clock);
        }
        if (!remove)
        {
            _collisionBuffer[cIndex].SetHandled(true);
        }
    }

    private void RemoveCollision(int cIndex)
    {
        _collisionBuffer[cIndex].Reset();
        if (cIndex != _cHead)
        {
            (_collisionBuffer[cIndex], _collisionBuffer[_cHead]) = (_collisionBuffer[_cHead], _collisionBuffer[cIndex]);
        }
        _cHead = (_cHead + 1) % RING;
    }

    private void CalculateCollisionPoint(out Vector2 collisionPoint, out double collisionClock)
    {
        collisionPoint = Snap2(GridAligned.SnapToEdge(Transform.Position));
        collisionClock = _config!.CurrentCollisionClock(PhysicsManager.FixedClock);
    }

    private void CalculateCollision(int cIndex, Vector2 collisionPoint, double collisionClock)
    {
        ref Collision e = ref _collisionBuffer[cIndex];
        e.SetHandled(false);
        e.point = collisionPoint;
        e.clock = collisionClock;
        if (e.block is null)
        {
            return;
        }
        bool horizontal = e.block.IsHorizontalCollision(collisionPoint, moveDirection);
        Vector3 c = e.block.Transform.Position;
        if (horizontal)
        {
            e.comingFrom = collisionPoint.X < c.X ? Direction.Left : Direction.Right;
            e.headingFor = moveDirection.Y < 0 ? Direction.Down : Direction.Up;
        }
        else
        {
            e.comingFrom = collisionPoint.Y < c.Y ? Direction.Down : Direction.Up;
            e.headingFor = moveDirection.X < 0 ? Direction.Left : Direction.Right;
        }
    }
}
