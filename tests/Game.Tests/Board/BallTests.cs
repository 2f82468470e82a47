using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tests;
using Structure;
using TAMI.Board;
using Util;
using Xunit;

namespace Game.Tests.Board;

public sealed class BallTests : RuntimeTest
{
    private readonly BoardRig _board;

    public BallTests()
    {
        _board = new BoardRig(Loop);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Direction, Direction, Vector2> Faces => new()
    {
        // start, direction, block, expected point, coming from, heading for, direction after
        { new(0.5f, 0f), new(1, 1), new(1.5f, 0.5f), new(1f, 0.5f), Direction.Left, Direction.Up, new(-1, 1) },
        { new(0f, 0.5f), new(1, 1), new(0.5f, 1.5f), new(0.5f, 1f), Direction.Down, Direction.Right, new(1, -1) },
        { new(0.5f, 1f), new(-1, -1), new(-0.5f, 0.5f), new(0f, 0.5f), Direction.Right, Direction.Down, new(1, -1) },
        { new(1f, 0.5f), new(-1, -1), new(0.5f, -0.5f), new(0.5f, 0f), Direction.Up, Direction.Left, new(-1, 1) },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void APlainBlockReflectsTheBallAtThePredictedEdgeAndClock(
        Vector2 start, Vector2 direction, Vector2 at, Vector2 point, Direction from, Direction heading, Vector2 after)
    {
        RecordingBlock block = _board.Piece<RecordingBlock>(at.X, at.Y);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(start, direction, launch);
        double hit = launch + _board.Half;

        _board.RunUntil(hit + 0.2);

        Ball.Collision e = Assert.Single(block.Resolved);
        Assert.Equal(point, e.point);
        Assert.Equal(hit, e.clock, 9);
        Assert.Equal(from, e.comingFrom);
        Assert.Equal(heading, e.headingFor);
        Assert.Single(block.Prepared);
        Assert.Equal(after, ball.MoveDirection);
        AssertNear(_board.PathPoint(point, hit, after), ball.Transform.Position);
    }

    [Fact]
    public void ACornerOfTwoBlocksSendsTheBallBackOneBlockAtATime()
    {
        RecordingBlock right = _board.Piece<RecordingBlock>(1.5f, 0.5f);
        RecordingBlock top = _board.Piece<RecordingBlock>(0.5f, 1.5f);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);

        _board.RunUntil(launch + (4 * _board.Half));

        Assert.Equal(new Vector2(1f, 0.5f), Assert.Single(right.Resolved).point);
        Ball.Collision second = Assert.Single(top.Resolved);
        Assert.Equal(new Vector2(0.5f, 1f), second.point);
        Assert.Equal(launch + (2 * _board.Half), second.clock, 9);
        Assert.Equal(Direction.Down, second.comingFrom);
        Assert.Equal(new Vector2(-1, -1), ball.MoveDirection);
        AssertNear(_board.PathPoint(new Vector2(0.5f, 1f), second.clock, new Vector2(-1, -1)), ball.Transform.Position);
    }

    [Fact]
    public void ABallMovingAwayFromABlockItTouchesIsNotTurned()
    {
        // The ball starts on the block's left face, heading away from it.
        RecordingBlock block = _board.Piece<RecordingBlock>(1.5f, 0.5f);
        double launch = BoardRig.Now;
        Ball ball = _board.Launch(new Vector2(1f, 0.5f), new Vector2(-1, 1), launch);

        _board.RunUntil(launch + (3 * _board.Half));

        Assert.Empty(block.Prepared);
        Assert.Equal(new Vector2(-1, 1), ball.MoveDirection);
        AssertNear(_board.PathPoint(new Vector2(1f, 0.5f), launch, new Vector2(-1, 1)), ball.Transform.Position);
        Assert.Equal(0, ball.CollisionCount);
    }

    [Fact]
    public void ABallDiesAtTheFirstStepAtOrAfterItsDeathClock()
    {
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1));
        double death = ball.DeathClock;
        // Sixteen beats after the beat the ball was handed out in.
        Assert.Equal(_board.Config.metronome.NextBeatsClock(BoardRig.Now, 16), death);
        int free = _board.Balls.FreeCount;

        _board.RunUntil(death - BoardRig.Frame);
        Assert.True(ball.Enabled);
        _board.RunUntil(death);

        Assert.False(ball.Enabled);
        Assert.Equal(free + 1, _board.Balls.FreeCount);
    }

    [Fact]
    public void TouchingATurningBlockRemovesTheBallAndQueuesNothing()
    {
        RecordingBlock turning = _board.Piece<RecordingBlock>(1.5f, 0.5f);
        turning.GameObject.Layer = Layers.TurningBlock;
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);

        _board.RunUntil(launch + 0.25);

        Assert.False(ball.Enabled);
        Assert.Empty(turning.Prepared);
        Assert.Equal(0, ball.CollisionCount);
    }

    [Fact]
    public void TheRingHoldsFourContactsAndARemovalFromTheMiddleKeepsTheOthers()
    {
        // Along the diagonal the ball (0.4 wide) enters A, C, B and D in that order and leaves B
        // first, while the others still hold it; then A, C and D in turn.
        var asked = new List<ProbeBlock>();
        ProbeBlock a = Probe(1f, 2f, asked);
        ProbeBlock b = Probe(1.2f, 0.4f, asked);
        ProbeBlock c = Probe(1.5f, 2f, asked);
        ProbeBlock d = Probe(2.1f, 2f, asked);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(Vector2.Zero, new Vector2(1, 1), launch);

        var counts = new List<int>();
        var afterExit = new List<ProbeBlock[]>();
        int last = 0;
        while (BoardRig.Now < launch + 1.8)
        {
            Loop.Frame();
            int n = ball.CollisionCount;
            if (n != last)
            {
                counts.Add(n);
                if (n < last)
                {
                    // The remaining entries are predicted again and asked again in the next step.
                    asked.Clear();
                    Loop.Frame();
                    afterExit.Add(asked.ToArray());
                }
                last = n;
            }
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 3, 2, 1, 0 }, counts);
        Assert.Equal(new[] { a, c, d }, Sorted(afterExit[0]));
        Assert.Equal(new[] { c, d }, Sorted(afterExit[1]));
        Assert.Equal(new[] { d }, Sorted(afterExit[2]));
        Assert.Empty(afterExit[3]);
    }

    private ProbeBlock Probe(float centre, float size, List<ProbeBlock> asked) =>
        _board.Piece<ProbeBlock>(centre, centre, p => p.asked = asked, size);

    private static ProbeBlock[] Sorted(ProbeBlock[] blocks)
    {
        var list = new List<ProbeBlock>(blocks);
        list.Sort((x, y) => x.Transform.Position.X.CompareTo(y.Transform.Position.X));
        return list.ToArray();
    }

    internal static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        var a = new Vector2(actual.X, actual.Y);
        Assert.True(Vector2.Distance(expected, a) <= tolerance, $"expected {expected}, was {a}");
    }
}
