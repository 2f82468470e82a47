using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class RotatableBlockTests : RuntimeTest
{
    private readonly BoardRig _board;

    public RotatableBlockTests()
    {
        _board = new BoardRig(Loop);
    }

    public enum Outcome
    {
        Reflect,
        Bounce,
        Pass,
    }

    // Every case puts the block at (1.5, 0.5); the ball meets its edge at the listed point half a unit after launch.
    public static TheoryData<string, int, Vector2, Vector2, Vector2, Outcome> Cases => new()
    {
        // piece, taps, start, direction, edge point, outcome
        { "half NE", 0, new(2.5f, 1f), new(-1, -1), new(2f, 0.5f), Outcome.Reflect },
        { "half NE", 0, new(0.5f, 0f), new(1, 1), new(1f, 0.5f), Outcome.Bounce },
        { "half NE", 0, new(0.5f, 1f), new(1, -1), new(1f, 0.5f), Outcome.Pass },
        { "half NE", 1, new(0.5f, 0f), new(1, 1), new(1f, 0.5f), Outcome.Reflect },
        { "half NE", 1, new(2.5f, 1f), new(-1, -1), new(2f, 0.5f), Outcome.Bounce },
        { "half NE", 1, new(2.5f, 0f), new(-1, 1), new(2f, 0.5f), Outcome.Pass },
        { "half NE", 2, new(0.5f, 0f), new(1, 1), new(1f, 0.5f), Outcome.Bounce },
        { "quarter Up", 0, new(1f, 1.5f), new(1, -1), new(1.5f, 1f), Outcome.Reflect },
        { "quarter Up", 0, new(0.5f, 0f), new(1, 1), new(1f, 0.5f), Outcome.Bounce },
        { "quarter Up", 0, new(1f, -0.5f), new(1, 1), new(1.5f, 0f), Outcome.Pass },
        { "quarter Up", 1, new(2.5f, 1f), new(-1, -1), new(2f, 0.5f), Outcome.Reflect },
        { "quarter Up", 3, new(0.5f, 0f), new(1, 1), new(1f, 0.5f), Outcome.Reflect },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FacesReflectDiagonalsSendTheBallBackAndOpenSidesLetItPass(
        string piece, int taps, Vector2 start, Vector2 direction, Vector2 point, Outcome outcome)
    {
        RotatableBlock block = Make(piece);
        for (int i = 0; i < taps; i++)
        {
            block.OnPointerDown(new PointerEventData());
        }
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(start, direction, launch);
        double hit = launch + _board.Half;

        _board.RunUntil(hit + (2 * _board.Half));

        switch (outcome)
        {
            case Outcome.Reflect:
                Vector2 reflected = IsSide(point) ? new Vector2(-direction.X, direction.Y) : new Vector2(direction.X, -direction.Y);
                Assert.Equal(reflected, ball.MoveDirection);
                BallTests.AssertNear(_board.PathPoint(point, hit, reflected), ball.Transform.Position);
                break;
            case Outcome.Bounce:
                // Back out through the same point, reversed on both axes, half a unit after the contact clock.
                Assert.Equal(-direction, ball.MoveDirection);
                BallTests.AssertNear(_board.PathPoint(point, hit + _board.Half, -direction), ball.Transform.Position);
                break;
            default:
                Assert.Equal(direction, ball.MoveDirection);
                BallTests.AssertNear(_board.PathPoint(start, launch, direction), ball.Transform.Position);
                break;
        }
    }

    [Fact]
    public void DuringTheBounceTheBallFollowsTheCurveAndTurnsAtItsMiddle()
    {
        RotatableBlock block = Make("half NE");
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
        double hit = launch + _board.Half;
        double h = _board.Half;
        _board.RunUntil(hit + 0.01);

        float deepest = 0f;
        while (BoardRig.Now < hit + h - 0.001)
        {
            Loop.Frame();
            if (BoardRig.Now >= hit + h)
            {
                // The bounce is over: the ball is on its way out.
                break;
            }
            float depth = ball.Transform.Position.X - 1f;
            deepest = System.MathF.Max(deepest, depth);
            Assert.InRange(depth, -1e-4f, 0.25f + 1e-4f);
        }

        // The curve reaches the diagonal a quarter unit in, at (1.25, 0.75).
        Assert.InRange(deepest, 0.2f, 0.25f + 1e-4f);
        Assert.True(block.Faces.ContainsAll(Direction.Up | Direction.Right));
    }

    [Fact]
    public void TapsTurnHalfBlocksByHalfATurnAndQuarterBlocksClockwise()
    {
        RotatableBlock half = Make("half NE");
        RotatableBlock quarter = _board.Piece<QuarterBlock>(3.5f, 0.5f, b => b.movementCurve = BoardRig.Bounce());
        var halves = new[] { Direction.Up | Direction.Right, Direction.Down | Direction.Left, Direction.Up | Direction.Right };
        var quarters = new[] { Direction.Up, Direction.Right, Direction.Down, Direction.Left, Direction.Up };

        for (int i = 0; i < quarters.Length; i++)
        {
            if (i < halves.Length)
            {
                Assert.Equal(halves[i], half.Faces);
                half.OnPointerDown(new PointerEventData());
            }
            Assert.Equal(quarters[i], quarter.Faces);
            quarter.OnPointerDown(new PointerEventData());
        }
    }

    [Fact]
    public void ThePlayersPressTurnsTheBlockAtOnceAndTheReleaseDoesNothingMore()
    {
        RotatableBlock half = Make("half NE");
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1.5f, 0.5f, -10f);
        IPointerHitProvider previous = EventSystem.HitProvider;
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        try
        {
            Loop.Frame();
            Vector2 at = camera.WorldToScreenPoint(half.Transform.Position);
            Input.PointerDown(2, at);
            Loop.Frame();
            Assert.Equal(Direction.Down | Direction.Left, half.Faces);
            Input.PointerUp(2, at);
            Loop.Run(2);
            Assert.Equal(Direction.Down | Direction.Left, half.Faces);
        }
        finally
        {
            EventSystem.HitProvider = previous;
        }
    }

    [Fact]
    public void WhileTheTurnAnimationRunsBallsPassUntilItsLastEventSwitchesTheColliderBackOn()
    {
        HalfBlock block = _board.Piece<HalfBlock>(1.5f, 0.5f, b =>
        {
            b.movementCurve = BoardRig.Bounce();
            b.GameObject.AddComponent<Animator>().RuntimeAnimatorController = BoardRig.Triggers("Rotate");
        });
        Loop.Frame();
        block.OnPointerDown(new PointerEventData());
        Assert.Equal(Direction.Down | Direction.Left, block.Faces);
        Assert.True(block.GetComponent<Animator>()!.IsTriggerSet(AnimatorParameters.Rotate));

        double launch = _board.NextGridClock();
        Ball through = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
        _board.RunUntil(launch + (3 * _board.Half));
        Assert.Equal(new Vector2(1, 1), through.MoveDirection);

        block.RotationDone();
        launch = _board.NextGridClock();
        Ball met = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
        _board.RunUntil(launch + (2 * _board.Half));
        Assert.Equal(new Vector2(-1, 1), met.MoveDirection);
    }

    private static bool IsSide(Vector2 point) => System.MathF.Abs(point.X - System.MathF.Round(point.X)) < 1e-4f;

    private RotatableBlock Make(string piece) => piece == "half NE"
        ? _board.Piece<HalfBlock>(1.5f, 0.5f, b => b.movementCurve = BoardRig.Bounce())
        : _board.Piece<QuarterBlock>(1.5f, 0.5f, b => b.movementCurve = BoardRig.Bounce());
}
