using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class SeparatorTests : RuntimeTest
{
    private readonly BoardRig _board;

    public SeparatorTests()
    {
        _board = new BoardRig(Loop, ball =>
        {
            ball.AddComponent<Animator>().RuntimeAnimatorController = BoardRig.Triggers("Jump");
            ball.GetComponent<Ball>()!.ballSprite = ball.AddComponent<SpriteRenderer>();
        });
    }

    public static TheoryData<bool, Vector2, Vector2, Vector2> Crossings => new()
    {
        // horizontal, separator, start, direction; the ball meets the edge before the separator half a unit after launch
        { true, new(1.5f, 1f), new(0.5f, 0f), new(1, 1) },
        { true, new(1.5f, 1f), new(2.5f, 2f), new(-1, -1) },
        { false, new(1f, 1.5f), new(0f, 0.5f), new(1, 1) },
        { false, new(1f, 1.5f), new(2f, 0.5f), new(-1, 1) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void ABallOfTheSeparatorsColourJumpsOverWithItsMotionUnchanged(bool horizontal, Vector2 at, Vector2 start, Vector2 direction)
    {
        Separator separator = Make(horizontal, at);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(start, direction, launch, ColorType.Red);
        double contact = launch + _board.Half;
        Animator jump = ball.GetComponent<Animator>()!;

        _board.RunUntil(contact);
        Assert.True(jump.IsTriggerSet(AnimatorParameters.Jump));
        Assert.Equal(new[] { contact + _board.Half }, _board.Scheduled(separator.passSound!.Sound!));
        Assert.Empty(_board.Scheduled(separator.sound!.Sound!));
        // Drawn over the separator while it jumps, back among the balls once over.
        Assert.Equal(SortingLayers.Separator, ball.ballSprite!.SortingLayerID);
        jump.ResetTrigger(AnimatorParameters.Jump);

        _board.RunUntil(contact + (3 * _board.Half));
        Assert.Equal(direction, ball.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(start, launch, direction), ball.Transform.Position);
        Assert.False(jump.IsTriggerSet(AnimatorParameters.Jump));
        Assert.Equal(SortingLayers.Ball, ball.ballSprite.SortingLayerID);
    }

    [Fact]
    public void TheJumpEndsWithTheCrossingSoTheNextSeparatorJumpsAgain()
    {
        Make(true, new Vector2(1.5f, 1f));
        Make(true, new Vector2(2.5f, 2f));
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch, ColorType.Red);
        Animator jump = ball.GetComponent<Animator>()!;

        _board.RunUntil(launch + (2 * _board.Half));
        Assert.True(jump.IsTriggerSet(AnimatorParameters.Jump));
        jump.ResetTrigger(AnimatorParameters.Jump);
        _board.RunUntil(launch + (3 * _board.Half));

        Assert.True(jump.IsTriggerSet(AnimatorParameters.Jump));
        Assert.Equal(new Vector2(1, 1), ball.MoveDirection);
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void ABallOfAnotherColourBouncesOffAndLeavesOneUnitLaterReversedAcrossTheEdge(
        bool horizontal, Vector2 at, Vector2 start, Vector2 direction)
    {
        Separator separator = Make(horizontal, at);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(start, direction, launch, ColorType.Black);
        double contact = launch + _board.Half;
        Vector2 point = start + (direction * 0.5f);
        double unit = _board.Config.UnitDuration;

        _board.RunUntil(contact);
        Assert.Equal(new[] { contact + (unit / 4) }, _board.Scheduled(separator.sound!.Sound!));
        Assert.Empty(_board.Scheduled(separator.passSound!.Sound!));
        _board.RunUntil(contact + (unit / 2));
        // At the middle of the bounce the ball touches the separator's edge (placed a physics step late, as it is moved by target).
        Vector3 middle = ball.Transform.Position;
        Assert.InRange((horizontal ? middle.Y : middle.X) - (horizontal ? at.Y : at.X), -0.05f, 0.05f);

        _board.RunUntil(contact + unit + (2 * _board.Half));
        Vector2 after = horizontal ? new Vector2(direction.X, -direction.Y) : new Vector2(-direction.X, direction.Y);
        Vector2 leave = point + (horizontal ? new Vector2(direction.X, 0f) : new Vector2(0f, direction.Y));
        Assert.Equal(after, ball.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(leave, contact + unit, after), ball.Transform.Position);
    }

    [Fact]
    public void ABallHeadingAlongTheSeparatorOnOneAxisOnlyIsNotStopped()
    {
        // Heading away from the separator in y: it meets the separator's box but never crosses its edge.
        Make(true, new Vector2(1.5f, 1f));
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(1f, 1.5f), new Vector2(1, 1), launch, ColorType.Black);

        _board.RunUntil(launch + (4 * _board.Half));

        Assert.Equal(new Vector2(1, 1), ball.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(new Vector2(1f, 1.5f), launch, new Vector2(1, 1)), ball.Transform.Position);
    }

    [Fact]
    public void WhiteLeavesTheSeparatorsColour()
    {
        Separator separator = Make(true, new Vector2(1.5f, 1f));
        separator.Color = ColorType.White;
        Assert.Equal(ColorType.Red, separator.Color);
        separator.Color = ColorType.Orange;
        Assert.Equal(ColorType.Orange, separator.Color);
    }

    private Separator Make(bool horizontal, Vector2 at) => _board.Piece<Separator>(at.X, at.Y, s =>
    {
        s.horizontal = horizontal;
        s.color = ColorType.Red;
        s.movementCurve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(0.5f, 0.5f, 1f, -1f), new Keyframe(1f, 0f, -1f, -1f));
        s.sound = _board.Player(s, "bounce");
        s.passSound = _board.Player(s, "pass");
    });
}
