using System.Numerics;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Rhythm;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class GoalTests : RuntimeTest
{
    private readonly BoardRig _board;
    private Totem _totem = null!;
    private Goal _goal = null!;

    public GoalTests()
    {
        _board = new BoardRig(Loop);
    }

    /// <summary>The totem and its one goal, made together so that the totem's first frame counts the goal.</summary>
    private void Place(float x = 1.5f, float y = 1f)
    {
        _totem = _board.Totem();
        _goal = _board.Goal(x, y);
        Loop.Frame();
    }

    private double Bar => _board.Config.metronome.BarDuration;

    [Theory]
    [InlineData(1.5f, 1f, 0.5f, 0f, 1, 1)]
    [InlineData(1.5f, 1f, 2.5f, 2f, -1, -1)]
    [InlineData(2f, 0.5f, 1f, -0.5f, 1, 1)]
    [InlineData(2f, 0.5f, 3f, 1.5f, -1, -1)]
    public void ABallOfItsColourLightsTheGoalHalfAUnitAfterContactForOneBar(float gx, float gy, float x, float y, int dx, int dy)
    {
        Place(gx, gy);
        Goal goal = _goal;
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(x, y), new Vector2(dx, dy), launch);
        double hit = launch + (2 * _board.Half);

        _board.RunUntil(launch + _board.Half);
        Assert.Equal(new[] { hit }, _board.Scheduled(goal.sound!.Sound!));
        _board.RunFramesUntil(hit - BoardRig.Frame);
        Assert.Equal(0, _totem.ActiveState);
        // Caught, the ball runs on into the goal until the hit, half a unit past the contact.
        Assert.True(ball.Enabled);
        BallTests.AssertNear(_board.PathPoint(new Vector2(x, y), launch, new Vector2(dx, dy)), ball.Transform.Position);
        _board.RunFramesUntil(hit);
        Assert.Equal(1, _totem.ActiveState);
        Loop.Run(2);
        Assert.False(ball.Enabled);

        _board.RunFramesUntil(hit + Bar - BoardRig.Frame);
        Assert.True(goal.IsLit);
        Assert.Equal(1, _totem.ActiveState);
        _board.RunFramesUntil(hit + Bar);
        Assert.False(goal.IsLit);
        Assert.Equal(0, _totem.ActiveState);
    }

    [Fact]
    public void ABallOfAnotherColourPassesAndMissesOnlyOnADarkGoal()
    {
        Place();
        double launch = _board.NextGridClock();
        Ball black = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch, ColorType.Black);
        double contact = launch + _board.Half;

        _board.RunUntil(contact + (3 * _board.Half));
        Assert.Equal(new[] { contact + _board.Half }, _board.Scheduled(_goal.missSound!.Sound!));
        Assert.True(black.Enabled);
        Assert.Equal(new Vector2(1, 1), black.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(new Vector2(0.5f, 0f), launch, new Vector2(1, 1)), black.Transform.Position);
        Assert.Equal(0, _totem.ActiveState);

        // Lit by a red ball, the goal lets the next black one by without a miss.
        double second = _board.NextGridClock() + 1.0;
        _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), second);
        double third = second + 1.0;
        _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), third, ColorType.Black);
        _board.RunUntil(third + (2 * _board.Half));
        Assert.True(_goal.IsLit);
        Assert.Empty(_board.Scheduled(_goal.missSound!.Sound!, third));
    }

    [Fact]
    public void BallsOfAnEmitterRaiseTheTotemOfOneGoalToStageThree()
    {
        Place();
        Emitter emitter = _board.Emitter(0.5f, 0f, Orientation.NE);
        emitter.Emitting = true;
        double first = _board.Emitters.nextEmitClock;
        double firstHit = first + (2 * _board.Half);
        double interval = _board.Config.Interval;

        _board.RunFramesUntil(firstHit);
        Assert.Equal(1, _totem.ActiveState);
        _board.RunFramesUntil(firstHit + interval);
        Assert.Equal(2, _totem.ActiveState);
        _board.RunFramesUntil(firstHit + (2 * interval));
        Assert.Equal(3, _totem.ActiveState);
        Assert.True(_totem.IsFullyActive);

        // Switched off, the goal goes dark a bar after its last ball and the totem sinks.
        emitter.Emitting = false;
        _board.RunFramesUntil(PhysicsManager.FrameClock + Bar + interval);
        Assert.Equal(0, _totem.ActiveState);
    }
}
