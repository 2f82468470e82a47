using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Input;
using Tami.Engine.Physics2D;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// A block the player turns by pressing it (at the press, not at the release). Balls arriving on a face are reflected; a ball that enters
/// through an open side heading into a face turns inside and leaves the way it came half a unit later;
/// any other ball passes untouched.
/// </summary>
public abstract class RotatableBlock : Block, IPointerDownHandler
{
    public SoundPlayer? rotateSound;
    public AnimationCurve movementCurve = new();

    private Animator? _animator;
    private BoxCollider2D? _blockCollider;
    private PolygonCollider2D? _rotateCollider;

    protected abstract Direction FaceDirections { get; set; }

    protected abstract Directions.Rotation Rotation { get; }

    protected abstract Direction AlignmentDirection { get; }

    protected abstract int AnimationStateHash { get; }

    /// <summary>The walls as a direction bit set, for tests and tools.</summary>
    public Direction Faces => FaceDirections;

    // A block turns as it is pressed, not on release: a quick tap and a held press both turn it at once.
    public virtual void OnPointerDown(PointerEventData eventData) => Rotate(Rotation);

    public void EnableRotateCollider()
    {
        if (_rotateCollider != null)
        {
            _rotateCollider.Enabled = true;
        }
    }

    public void DisableRotateCollider()
    {
        if (_rotateCollider != null)
        {
            _rotateCollider.Enabled = false;
        }
    }

    public void RotationDone()
    {
        if (_blockCollider != null)
        {
            _blockCollider.Enabled = true;
        }
    }

    protected virtual void AlignOrientation() => GetComponent<AssetSwap>()?.SetDirection(AlignmentDirection);

    protected virtual void Rotate(Directions.Rotation steps)
    {
        FaceDirections = FaceDirections.Rotate(steps);
        // The sprite shows the new orientation at once; the turn animation spins it into place.
        AlignOrientation();
        rotateSound?.Play();
        if (_blockCollider != null)
        {
            _blockCollider.Enabled = false;
        }
        if (_animator != null)
        {
            _animator.SetTrigger(AnimatorParameters.Rotate);
        }
        else
        {
            // Without a turn animation nothing would switch the collider back on.
            RotationDone();
        }
    }

    protected override bool WillCollideInternal(Ball.Collision ballCollision) =>
        FaceDirections.ContainsAny(ballCollision.comingFrom) || FaceDirections.ContainsAny(ballCollision.headingFor);

    public override void PrepareCollision(Ball.Collision ballCollision)
    {
        if (!FaceDirections.ContainsAny(ballCollision.comingFrom))
        {
            ballCollision.AdvanceClock(2);
        }
        sound?.Play(ballCollision.clock);
    }

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        if (FaceDirections.ContainsAny(ballCollision.comingFrom))
        {
            Reflect(ballCollision);
            return true;
        }
        return BounceBack(ballCollision);
    }

    /// <summary>The turn on the diagonal: the ball runs in, turns at the half and leaves reversed on both axes.</summary>
    protected bool BounceBack(Ball.Collision e)
    {
        Ball ball = e.ball!;
        double h = e.config!.UnitDuration * 0.5;
        double t = (PhysicsManager.FixedClock - e.clock) / h;
        Vector2 d = ball.MoveDirection;
        if (t >= 1)
        {
            ball.ChangeDirection(e.point, e.clock + h, -d, adjustTrail: false);
            return true;
        }
        // Split once per bounce, in the first step at or past the turn: the steps that resolve
        // collisions and the steps that move the clock do not always alternate one to one.
        if (t >= 0.5)
        {
            ball.SplitTrailOnce(e.point + (d * movementCurve.Evaluate(0.5f)), e.clock);
        }
        float a = movementCurve.Evaluate((float)t);
        ball.MoveTo(e.point + (d * a));
        return false;
    }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _blockCollider = GetComponent<BoxCollider2D>();
        _rotateCollider = GetComponentInChildren<PolygonCollider2D>(true);
    }

    protected override void OnEnable()
    {
        AlignOrientation();
        _animator?.Play(AnimationStateHash, 0, 1f);
    }
}
