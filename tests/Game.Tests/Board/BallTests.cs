using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Board;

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

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Direction, Direction, Vector2, bool> FacesOnBothClocks()
    {
        var data = new TheoryData<Vector2, Vector2, Vector2, Vector2, Direction, Direction, Vector2, bool>();
        foreach (bool mixer in new[] { false, true })
        {
            foreach (object[] row in Faces)
            {
                data.Add((Vector2)row[0], (Vector2)row[1], (Vector2)row[2], (Vector2)row[3], (Direction)row[4], (Direction)row[5], (Vector2)row[6], mixer);
            }
        }
        return data;
    }

    /// <summary>On the stepped clock, and on the mixer's clock at 60 frames a second, whose blocks do not line up with frames.</summary>
    [Theory]
    [MemberData(nameof(FacesOnBothClocks))]
    public void APlainBlockReflectsTheBallAtThePredictedEdgeAndClock(
        Vector2 start, Vector2 direction, Vector2 at, Vector2 point, Direction from, Direction heading, Vector2 after, bool mixer)
    {
        BoardRig board = _board;
        if (mixer)
        {
            Runtime.Reset();
            board = new BoardRig(Loop, mixerFrame: 1.0 / 60.0);
            board.Run(30);
        }
        RecordingBlock block = board.Piece<RecordingBlock>(at.X, at.Y);
        double launch = board.NextGridClock();
        Ball ball = board.Launch(start, direction, launch);
        double hit = launch + board.Half;

        board.RunUntil(hit + 0.2);

        Ball.Collision e = Assert.Single(block.Resolved);
        Assert.Equal(point, e.point);
        Assert.Equal(hit, e.clock, 9);
        Assert.Equal((from, heading), (e.comingFrom, e.headingFor));
        Assert.Single(block.Prepared);
        Assert.Equal(after, ball.MoveDirection);
        AssertNear(board.PathPoint(point, hit, after), ball.Transform.Position);
    }

    /// <summary>The whole contact, from its start to well after the bounce, falls inside one long frame.</summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(2.0)]
    public void ABounceInsideAStallIsNotLostAndTheBallIsOnItsNewPathAfterIt(double stall)
    {
        RecordingBlock block = _board.Piece<RecordingBlock>(1.5f, 0.5f);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
        double hit = launch + _board.Half;
        _board.RunUntil(launch);
        Assert.Equal(0, ball.CollisionCount);

        _board.Stall(stall);

        Assert.True(BoardRig.Now > hit + 0.2, "the stall did not cover the contact");
        Ball.Collision e = Assert.Single(block.Resolved);
        Assert.Equal(hit, e.clock, 9);
        Assert.Equal(new Vector2(-1, 1), ball.MoveDirection);
        AssertNear(_board.PathPoint(new Vector2(1f, 0.5f), hit, new Vector2(-1, 1)), ball.Transform.Position);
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
    public void AFreedBallIsHandedOutAgainFreshAtItsNewPlaceAndColour()
    {
        // The first ball dies in a block's contact, mid-way through a separator's bounce.
        Separator separator = _board.Piece<Separator>(1.5f, 1f, s => s.horizontal = true);
        RecordingBlock block = _board.Piece<RecordingBlock>(6.5f, 0.5f);
        double launch = _board.NextGridClock();
        Ball first = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch, ColorType.Black);
        _board.RunUntil(launch + _board.Half + 0.2);
        Assert.Same(separator, first.CurrentCollisionBlock);
        _board.Balls.ClearCell(new Vector2(1.5f, 0.5f));
        Loop.Frame();
        Assert.False(first.Enabled);
        Assert.Equal(1, _board.Balls.FreeCount);

        double again = _board.NextGridClock();
        Ball second = _board.Launch(new Vector2(5.5f, 1f), new Vector2(1, -1), again, ColorType.Orange);
        Assert.Same(first, second);
        Assert.Equal(ColorType.Orange, second.Color);
        Assert.Equal(0, second.CollisionCount);
        Assert.Null(second.CurrentCollisionBlock);
        Assert.Equal(_board.Config.NextDeathClock(BoardRig.Now), second.DeathClock);

        _board.RunUntil(again + (2 * _board.Half));
        Assert.Equal(new Vector2(-1, -1), second.MoveDirection);
        Assert.Equal(new Vector2(6f, 0.5f), Assert.Single(block.Resolved).point);
        AssertNear(_board.PathPoint(new Vector2(6f, 0.5f), again + _board.Half, new Vector2(-1, -1)), second.Transform.Position);
    }

    [Fact]
    public void ABallClearedMidBounceInAFrameOfTwoStepsComesBackOnItsNewPath()
    {
        // Frames of two engine steps, as at 30 frames a second: the ball is moved by its bounce in the
        // first, removed in the second, and handed out again later.
        _board.Piece<Separator>(1.5f, 1f, s =>
        {
            s.horizontal = true;
            s.movementCurve = BoardRig.Bounce();
        });
        double launch = _board.NextGridClock();
        Ball first = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch, ColorType.Black);
        _board.RunUntil(launch + _board.Half);
        new GameObject("Slider stand-in").AddComponent<LateCellClearer<Separator>>().target = first;
        Time.FixedDeltaTime = 0.01f;
        Loop.Run(2);
        Time.FixedDeltaTime = 0.02f;
        Assert.False(first.Enabled);

        double again = _board.NextGridClock();
        Ball second = _board.Launch(new Vector2(10.5f, 10f), new Vector2(1, 1), again);
        Assert.Same(first, second);
        _board.RunUntil(again);

        AssertNear(_board.PathPoint(new Vector2(10.5f, 10f), again, new Vector2(1, 1)), second.Transform.Position);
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
            asked.Clear();
            Loop.Frame();
            int n = ball.CollisionCount;
            if (n != last)
            {
                counts.Add(n);
                if (n < last)
                {
                    // The remaining entries are predicted again and asked again in the step of the exit.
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

    [Fact]
    public void AFifthContactAtOnceGrowsTheRingAndTheBounceStillHappens()
    {
        // Four wide pieces hold the ball for the whole run; the wall it bounces off is the fifth contact.
        for (int i = 0; i < 4; i++)
        {
            _board.Piece<ProbeBlock>(0.5f, 0.5f, size: 3f);
        }
        RecordingBlock wall = _board.Piece<RecordingBlock>(1.5f, 0.5f);
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
        double hit = launch + _board.Half;

        _board.RunUntil(hit);
        Assert.Equal(5, ball.CollisionCount);
        _board.RunUntil(hit + 0.1);

        Ball.Collision e = Assert.Single(wall.Resolved);
        Assert.Equal(hit, e.clock, 9);
        Assert.Equal(new Vector2(-1, 1), ball.MoveDirection);
        AssertNear(_board.PathPoint(new Vector2(1f, 0.5f), hit, new Vector2(-1, 1)), ball.Transform.Position);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("5 blocks at once", System.StringComparison.Ordinal));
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
