using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class PortalTests : RuntimeTest
{
    private readonly BoardRig _board;
    private readonly Portal _a;
    private readonly Portal _b;

    public PortalTests()
    {
        _board = new BoardRig(Loop);
        _a = _board.Portal(1.5f, 0.5f);
        _b = _board.Portal(4.5f, 2.5f);
        _a.other = _b;
        _b.other = _a;
        Loop.Frame();
    }

    [Theory]
    [InlineData(0, 0.5f, 1f, 1, -1)]
    [InlineData(1, 2.5f, 0f, -1, 1)]
    public void ABallHeadingIntoTheMouthComesOutOfTheOtherMouthOnceAQuarterUnitLater(int taps, float x, float y, int dx, int dy)
    {
        for (int i = 0; i < taps; i++)
        {
            _a.OnPointerDown(new PointerEventData());
        }
        var direction = new Vector2(dx, dy);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(x, y), direction, launch, ColorType.Orange);
        double crossing = launch + _board.Half + (_board.Config.UnitDuration / 4);

        _board.RunUntil(crossing - BoardRig.Frame);
        Assert.Same(ball, Assert.Single(BoardRig.ActiveBalls()));
        _board.RunUntil(crossing);
        Assert.Equal(2, BoardRig.ActiveBalls().Count);
        Assert.Equal(0, ball.DeathClock);
        Loop.Frame();

        Ball carried = Assert.Single(BoardRig.ActiveBalls());
        Assert.NotSame(ball, carried);
        Assert.Equal(ColorType.Orange, carried.Color);
        Assert.Equal(direction, carried.MoveDirection);
        Vector2 mouth = _b.PortalPosition;
        Assert.Equal(new Vector2(4.25f, 2.25f), mouth);
        BallTests.AssertNear(_board.PathPoint(mouth, crossing, direction), carried.Transform.Position);
        double sound = Assert.Single(_board.Scheduled(_a.teleportSound!.Sound!));
        // Played at once, on the audio clock of the frame whose physics step reached the crossing.
        Assert.InRange(sound, crossing, crossing + (2 * BoardRig.Frame));
        Assert.True(_a.teleportParticles!.IsPlaying);
        Assert.True(_b.teleportParticles!.IsPlaying);

        // The destination lets the new ball go: it travels on, through B and beyond.
        _board.RunUntil(crossing + (4 * _board.Half));
        Assert.Same(carried, Assert.Single(BoardRig.ActiveBalls()));
        Assert.Equal(direction, carried.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(mouth, crossing, direction), carried.Transform.Position);
    }

    [Fact]
    public void OnlyTheBallJustCarriedIsLetOutOfTheDestinationAnotherIsCarriedBack()
    {
        double launch = _board.NextGridClock();
        _board.Launch(new Vector2(0.5f, 1f), new Vector2(1, -1), launch);
        _board.RunUntil(launch + (4 * _board.Half));
        Ball first = Assert.Single(BoardRig.ActiveBalls());
        double next = _board.NextGridClock();
        Ball second = _board.Launch(new Vector2(3.5f, 3f), new Vector2(1, -1), next);

        _board.RunUntil(next + (3 * _board.Half));

        Assert.DoesNotContain(second, BoardRig.ActiveBalls());
        Ball back = Assert.Single(BoardRig.ActiveBalls(), b => b != first);
        double crossing = next + _board.Half + (_board.Config.UnitDuration / 4);
        BallTests.AssertNear(_board.PathPoint(_a.PortalPosition, crossing, new Vector2(1, -1)), back.Transform.Position);
    }

    [Fact]
    public void FacesReflectAndTheDiagonalSendsTheBallBackAsOnAHalfBlock()
    {
        double launch = _board.NextGridClock();
        Ball onFace = _board.Launch(new Vector2(2.5f, 1f), new Vector2(-1, -1), launch);
        Ball onDiagonal = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
        double hit = launch + _board.Half;

        _board.RunUntil(hit + (2 * _board.Half));

        Assert.Equal(new Vector2(1, -1), onFace.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(new Vector2(2f, 0.5f), hit, new Vector2(1, -1)), onFace.Transform.Position);
        Assert.Equal(new Vector2(-1, -1), onDiagonal.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(new Vector2(1f, 0.5f), hit + _board.Half, new Vector2(-1, -1)), onDiagonal.Transform.Position);
        Assert.Equal(2, BoardRig.ActiveBalls().Count);
    }
}
