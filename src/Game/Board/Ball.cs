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

#pragma warning disable IDE1006, CA1051 // authored and shared field names
    public SpriteRenderer? ballSprite;
    public SpriteRenderer? shadowSprite;
    public ColorType color = ColorType.Red;
    public Vector2 moveDirection = new(1, 1);
#pragma warning restore IDE1006, CA1051

    private Rigidbody2D body = null!;
    private Collider2D ballCollider = null!;
    private Animator? animator;
    private AssetSwap? assetSwap;
    private Trail? trailEffect;
    private int originalSortingOrder;
    private double speed;
    private double deathClock;
    private RhythmConfig? config;
    private double originX;
    private double originY;
    private double originClock;
    private bool moving;
    private bool placedByBlock;
    private Block? currentCollisionBlock;
    private Collision[] collisionBuffer = new Collision[RING];
    private int cHead;
    private int cTail;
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
            assetSwap?.SetColor(color);
            if (trailEffect != null)
            {
                SplitTrail(Snap2(GridAligned.SnapToEdge(new Vector3(body.Position, 0f))));
            }
        }
    }

    public Vector2 MoveDirection => moveDirection;

    public int MoveDirectionX => (int)moveDirection.X;

    public int MoveDirectionY => (int)moveDirection.Y;

    public int CollisionCount => (cTail - cHead).Wrap(collisionBuffer.Length);

    /// <summary>The fixed clock at which the ball is removed.</summary>
    public double DeathClock => deathClock;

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
                animator?.SetTrigger(AnimatorParameters.Jump);
            }
            // Over the piece it jumps, not beneath it.
            Elevate = value;
            _jumping = value;
        }
    }

    /// <summary>The collision being prepared or resolved, or null.</summary>
    public Block? CurrentCollisionBlock => currentCollisionBlock;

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
            ballCollider.Enabled = value;
            body.Simulated = value;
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
            ballSprite.sortingOrder = value ? 1 : originalSortingOrder;
        }
    }

    /// <summary>The ball's slot in the pool's list of balls on the board, or −1.</summary>
    internal int StepSlot { get; set; } = -1;

    public void Initialize(RhythmConfig rhythm, ColorType ballColor)
    {
        config = rhythm;
        Color = ballColor;
        speed = rhythm.Speed;
        deathClock = rhythm.NextDeathClock(PhysicsManager.FixedClock);
        // Until something sets it moving, the ball waits where the pool put it.
        Vector3 p = Transform.Position;
        originX = p.X;
        originY = p.Y;
        originClock = PhysicsManager.FixedClock;
        moving = false;
        Active = true;
    }

    /// <summary>Where the ball's path puts it at <paramref name="clock"/>.</summary>
    public Vector2 PathAt(double clock)
    {
        double travelled = moving ? speed * (clock - originClock) : 0;
        return new Vector2((float)(originX + (moveDirection.X * travelled)), (float)(originY + (moveDirection.Y * travelled)));
    }

    public void Remove() => deathClock = 0;

    public void ActivateTrail()
    {
        if (trailEffect == null)
        {
            UpdateTrail(true);
        }
    }

    public void DeactivateTrail()
    {
        if (trailEffect != null)
        {
            UpdateTrail(false);
        }
    }

    public void SplitTrail(Vector2 position)
    {
        if (trailEffect != null)
        {
            trailEffect.AdjustEnd(position, cut: true);
            trailEffect.PushBack();
        }
        UpdateTrail(true);
        trailEffect?.AdjustStart(position);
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
        originX = position.X;
        originY = position.Y;
        originClock = clock;
        moveDirection = direction.Sign();
        moving = true;
        placedByBlock = false;
        if (adjustTrail && trailEffect != null)
        {
            trailEffect.AdjustEnd(position, cut: false);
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
        trailEffect?.AdjustEnd(Snap2(GridAligned.SnapWithFactor(new Vector3(body.Position, 0f), 0.25f)), cut: true);
        deathClock = 0;
        return next;
    }

    /// <summary>Puts the ball at <paramref name="position"/> in this physics step instead of on its path (a block carrying it).</summary>
    public void MoveTo(Vector2 position)
    {
        body.MovePosition(position);
        placedByBlock = true;
    }

    public void Raise() => Elevate = true;

    public void Drop() => Elevate = false;

    public override string ToString() => Name;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>()!;
        ballCollider = GetComponent<Collider2D>()!;
        animator = GetComponentInChildren<Animator>(true);
        assetSwap = GetComponent<AssetSwap>();
        originalSortingOrder = ballSprite != null ? ballSprite.sortingOrder : 0;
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
        if (deathClock <= clock)
        {
            Deactivate();
            return;
        }
        placedByBlock = false;
        AdvanceTime(clock);
        if (Enabled && !placedByBlock)
        {
            body.MovePosition(PathAt(clock));
        }
    }

    /// <summary>Contacts that began in this step and are already due are settled in it too.</summary>
    internal void AfterStep(double clock)
    {
        if (Enabled && deathClock > clock)
        {
            AdvanceTime(clock);
        }
    }

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other)
    {
        if (!Enabled || config is null)
        {
            return;
        }
        if (other.GameObject.Layer == Layers.TurningBlock)
        {
            deathClock = 0;
            return;
        }
        Block? block = other.GetComponent<Block>();
        if (block is null)
        {
            EngineLog.Error($"Ball '{Name}' touched '{other.GameObject.Name}', which is not a block", other);
            return;
        }
        if ((cTail + 1) % collisionBuffer.Length == cHead)
        {
            GrowRing(block);
        }
        ref Collision e = ref collisionBuffer[cTail];
        e.ball = this;
        e.block = block;
        e.config = config;
        CalculateCollisionPoint(out Vector2 point, out double clock);
        CalculateCollision(cTail, point, clock);
        cTail = (cTail + 1) % collisionBuffer.Length;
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
        for (int i = cHead; i != cTail; i = (i + 1) % collisionBuffer.Length)
        {
            ref Collision e = ref collisionBuffer[i];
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
        int n = collisionBuffer.Length;
        var grown = new Collision[n * 2];
        int count = 0;
        for (int i = cHead; i != cTail; i = (i + 1) % n)
        {
            grown[count++] = collisionBuffer[i];
        }
        collisionBuffer = grown;
        cHead = 0;
        cTail = count;
        EngineLog.Warning($"Ball '{Name}' touches {count + 1} blocks at once (the last '{block.GameObject.Name}'); its collision ring grew to {grown.Length - 1} entries", this);
    }

    private void Deactivate()
    {
        // Leaving the simulation also drops a move still pending from a bounce in progress.
        Active = false;
        config = null;
        currentCollisionBlock = null;
        cHead = cTail = 0;
        for (int i = 0; i < collisionBuffer.Length; i++)
        {
            collisionBuffer[i].Reset();
        }
        Jumping = false;
        _lastSplitClock = -1;
        moving = false;
        BallManager.Instance?.Leave(this);
        BallManager.Instance?.Put(this);
    }

    private void UpdateTrail(bool getNew)
    {
        if (trailEffect != null)
        {
            TrailManager.Instance?.Put(trailEffect);
            trailEffect = null;
        }
        if (getNew && TrailManager.Instance != null)
        {
            trailEffect = TrailManager.Instance.Get(Transform, color);
        }
    }

    private void SyncPosition() => body.Position = PathAt(PhysicsManager.FixedClock);

    private void AdvanceTime(double clock)
    {
        if (cHead == cTail)
        {
            return;
        }
        int resolutions = 0;
        for (int i = cHead; i != cTail; i = (i + 1) % collisionBuffer.Length)
        {
            ref Collision e = ref collisionBuffer[i];
            if (e.handled)
            {
                continue;
            }
            if (currentCollisionBlock != null && currentCollisionBlock != e.block)
            {
                continue;
            }
            if (currentCollisionBlock == null)
            {
                e.Consider();
                if (e.block == null || !e.block.WillCollide(e))
                {
                    e.SetHandled(true);
                    continue;
                }
                currentCollisionBlock = e.block;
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
            i = (cHead + collisionBuffer.Length - 1) % collisionBuffer.Length;
        }
    }

    private void CollisionResolved(Block block, bool remove)
    {
        for (int i = cHead; i != cTail; i = (i + 1) % collisionBuffer.Length)
        {
            if (collisionBuffer[i].block == block)
            {
                CollisionResolved(i, remove);
                return;
            }
        }
    }

    private void CollisionResolved(int cIndex, bool remove)
    {
        if (collisionBuffer[cIndex].block == currentCollisionBlock)
        {
            currentCollisionBlock = null;
        }
        if (remove)
        {
            RemoveCollision(cIndex);
        }
        CalculateCollisionPoint(out Vector2 point, out double clock);
        for (int i = cHead; i != cTail; i = (i + 1) % collisionBuffer.Length)
        {
            CalculateCollision(i, point, clock);
        }
        if (!remove)
        {
            collisionBuffer[cIndex].SetHandled(true);
        }
    }

    private void RemoveCollision(int cIndex)
    {
        collisionBuffer[cIndex].Reset();
        if (cIndex != cHead)
        {
            (collisionBuffer[cIndex], collisionBuffer[cHead]) = (collisionBuffer[cHead], collisionBuffer[cIndex]);
        }
        cHead = (cHead + 1) % collisionBuffer.Length;
    }

    private void CalculateCollisionPoint(out Vector2 collisionPoint, out double collisionClock)
    {
        collisionPoint = Snap2(GridAligned.SnapToEdge(Transform.Position));
        collisionClock = config!.CurrentCollisionClock(PhysicsManager.FixedClock);
    }

    private void CalculateCollision(int cIndex, Vector2 collisionPoint, double collisionClock)
    {
        ref Collision e = ref collisionBuffer[cIndex];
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
