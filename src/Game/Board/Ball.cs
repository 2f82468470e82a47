using System.Globalization;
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
/// keeps them in a ring, lets each block schedule its sound ahead and resolve the collision on its
/// clock, and is placed in every physics step where its path puts it at that step's clock: the
/// point and clock of its last turn plus its velocity times the time since, in doubles, so neither
/// steps nor frames add up any error.
/// </summary>
public sealed partial class Ball : PooledObject<Ball>, ITriggerHandler2D
{
    // One slot stays free to tell a full ring from an empty one: four contacts fit before it grows.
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
    private double _originX;
    private double _originY;
    private double _originClock;
    private bool _moving;
    private bool _placedByBlock;
    private Block? _currentCollisionBlock;
    private Collision[] _collisionBuffer = new Collision[RING];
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

    public int CollisionCount => (_cTail - _cHead).Wrap(_collisionBuffer.Length);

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
            // Over the piece it jumps, not beneath it.
            Elevate = value;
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

    /// <summary>The ball's slot in the pool's list of balls on the board, or −1.</summary>
    internal int StepSlot { get; set; } = -1;

    public void Initialize(RhythmConfig rhythm, ColorType ballColor)
    {
        _config = rhythm;
        Color = ballColor;
        _speed = rhythm.Speed;
        _deathClock = rhythm.NextDeathClock(PhysicsManager.FixedClock);
        // Until something sets it moving, the ball waits where the pool put it.
        Vector3 p = Transform.Position;
        _originX = p.X;
        _originY = p.Y;
        _originClock = PhysicsManager.FixedClock;
        _moving = false;
        Active = true;
    }

    /// <summary>Where the ball's path puts it at <paramref name="clock"/>.</summary>
    public Vector2 PathAt(double clock)
    {
        double travelled = _moving ? _speed * (clock - _originClock) : 0;
        return new Vector2((float)(_originX + (moveDirection.X * travelled)), (float)(_originY + (moveDirection.Y * travelled)));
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
        _originX = position.X;
        _originY = position.Y;
        _originClock = clock;
        moveDirection = direction.Sign();
        _moving = true;
        _placedByBlock = false;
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

    /// <summary>Puts the ball at <paramref name="position"/> in this physics step instead of on its path (a block carrying it).</summary>
    public void MoveTo(Vector2 position)
    {
        _body.MovePosition(position);
        _placedByBlock = true;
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

    /// <summary>
    /// The step's clock has moved: collisions due by then are settled first, so the ball the world
    /// moves, and the frame draws, is already on its new path.
    /// </summary>
    internal void BeforeStep(double clock)
    {
        if (!Enabled)
        {
            return;
        }
        if (_deathClock <= clock)
        {
            Deactivate();
            return;
        }
        _placedByBlock = false;
        AdvanceTime(clock);
        if (Enabled && !_placedByBlock)
        {
            _body.MovePosition(PathAt(clock));
        }
    }

    /// <summary>Contacts that began in this step and are already due are settled in it too.</summary>
    internal void AfterStep(double clock)
    {
        if (Enabled && _deathClock > clock)
        {
            AdvanceTime(clock);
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
        if ((_cTail + 1) % _collisionBuffer.Length == _cHead)
        {
            GrowRing(block);
        }
        ref Collision e = ref _collisionBuffer[_cTail];
        e.ball = this;
        e.block = block;
        e.config = _config;
        CalculateCollisionPoint(out Vector2 point, out double clock);
        CalculateCollision(_cTail, point, clock);
        _cTail = (_cTail + 1) % _collisionBuffer.Length;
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
            WarnIfUnsettled(block);
            CollisionResolved(block, remove: true);
        }
    }

    /// <summary>A contact that ends with its collision due but never looked at means the ball went through its block.</summary>
    private void WarnIfUnsettled(Block block)
    {
        for (int i = _cHead; i != _cTail; i = (i + 1) % _collisionBuffer.Length)
        {
            ref Collision e = ref _collisionBuffer[i];
            if (e.block == block)
            {
                if (!e.Considered && e.clock <= PhysicsManager.FixedClock)
                {
                    EngineLog.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"Ball '{Name}' left '{block.GameObject.Name}' at clock {PhysicsManager.FixedClock:0.###} without its collision due at {e.clock:0.###} being settled"), this);
                }
                return;
            }
        }
    }

    private static Vector2 Snap2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// More blocks at once than the ring holds: it doubles, keeping its entries in order, since a
    /// dropped entry would let the ball pass through its block.
    /// </summary>
    private void GrowRing(Block block)
    {
        int n = _collisionBuffer.Length;
        var grown = new Collision[n * 2];
        int count = 0;
        for (int i = _cHead; i != _cTail; i = (i + 1) % n)
        {
            grown[count++] = _collisionBuffer[i];
        }
        _collisionBuffer = grown;
        _cHead = 0;
        _cTail = count;
        EngineLog.Warning($"Ball '{Name}' touches {count + 1} blocks at once (the last '{block.GameObject.Name}'); its collision ring grew to {grown.Length - 1} entries", this);
    }

    private void Deactivate()
    {
        // Leaving the simulation also drops a move still pending from a bounce in progress.
        Active = false;
        _config = null;
        _currentCollisionBlock = null;
        _cHead = _cTail = 0;
        for (int i = 0; i < _collisionBuffer.Length; i++)
        {
            _collisionBuffer[i].Reset();
        }
        Jumping = false;
        _lastSplitClock = -1;
        _moving = false;
        BallManager.Instance?.Leave(this);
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

    private void SyncPosition() => _body.Position = PathAt(PhysicsManager.FixedClock);

    private void AdvanceTime(double clock)
    {
        if (_cHead == _cTail)
        {
            return;
        }
        int resolutions = 0;
        for (int i = _cHead; i != _cTail; i = (i + 1) % _collisionBuffer.Length)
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
                e.Consider();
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
            i = (_cHead + _collisionBuffer.Length - 1) % _collisionBuffer.Length;
        }
    }

    private void CollisionResolved(Block block, bool remove)
    {
        for (int i = _cHead; i != _cTail; i = (i + 1) % _collisionBuffer.Length)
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
        for (int i = _cHead; i != _cTail; i = (i + 1) % _collisionBuffer.Length)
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
        _cHead = (_cHead + 1) % _collisionBuffer.Length;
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
