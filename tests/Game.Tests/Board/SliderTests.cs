using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class SliderTests : RuntimeTest
{
    private readonly BoardRig _board;

    public SliderTests()
    {
        _board = new BoardRig(Loop);
    }

    [Theory]
    [InlineData(0.5f, 4.5f)]
    [InlineData(-2.5f, 2.5f)] // a rail centred on the board's origin: its ends' coordinates cancel out
    public void ATapSendsTheSliderToTheOtherEndAndTheNextTapBringsItBack(float left, float right)
    {
        Slider slider = BoardRig.Slider(new Vector2(left, 0.5f), new Vector2(right, 0.5f), new Vector2(left, 0.5f), horizontal: true);
        Loop.Frame();

        Tap(slider);
        Assert.True(slider.IsSliding);
        Assert.Equal(1, slider.SlideDirection);
        Assert.Equal(Layers.MovingBlock, slider.GameObject.Layer);
        Settle(slider);
        AssertAt(new Vector2(right, 0.5f), slider);
        Assert.Equal(Layers.Slider, slider.GameObject.Layer);

        Tap(slider);
        Assert.Equal(-1, slider.SlideDirection);
        Settle(slider);
        AssertAt(new Vector2(left, 0.5f), slider);
    }

    [Fact]
    public void TheSliderGlidesAtItsOwnSpeedBothWaysAndStopsOnTheEndWithoutPassingIt()
    {
        Slider slider = Row(0.5f);
        Loop.Frame();

        foreach ((float from, float to) in new[] { (0.5f, 4.5f), (4.5f, 0.5f) })
        {
            Tap(slider);
            var xs = new List<float>();
            Assert.True(Loop.RunUntil(() =>
            {
                xs.Add(slider.Transform.Position.X);
                return !slider.IsSliding;
            }, 200), "the slider did not come to rest");

            float sign = MathF.Sign(to - from);
            // It notices its arrival after a step has carried it there, so at most one step beyond.
            float step = (float)(Slider.SPEED * BoardRig.Frame);
            for (int i = 1; i < xs.Count; i++)
            {
                Assert.True(sign * (xs[i] - to) <= step + 1e-4f, $"the slider ran past its end, to {xs[i]}");
                bool between = sign * (xs[i] - from) > 1e-3f && sign * (to - xs[i]) > 1e-3f;
                if (between && sign * (xs[i - 1] - from) > 1e-3f)
                {
                    Assert.Equal(sign * step, xs[i] - xs[i - 1], 1e-3f);
                }
            }
            // The trip takes as many frames as its length asks at that speed.
            int underWay = xs.Count(x => sign * (x - from) > 1e-3f && sign * (to - x) > 1e-3f);
            double expected = MathF.Abs(to - from) / step;
            Assert.InRange(underWay, expected - 2, expected + 1);
            Loop.Frame();
            AssertAt(new Vector2(to, 0.5f), slider);
        }
    }

    [Fact]
    public void ABlockOnTheRailStopsTheSliderAtTheCentreOfItsCellAndTheNextTapGoesBack()
    {
        Slider slider = Row(0.5f);
        _board.Block(3.5f, 0.5f);
        Loop.Frame();

        Tap(slider);
        Settle(slider);
        AssertAt(new Vector2(2.5f, 0.5f), slider);

        Tap(slider);
        Assert.Equal(-1, slider.SlideDirection);
        Settle(slider);
        AssertAt(new Vector2(0.5f, 0.5f), slider);
    }

    [Fact]
    public void ABlockInTheNextCellKeepsTheSliderWhereItIsAndClearsItsCell()
    {
        Slider slider = Row(0.5f);
        _board.Block(1.5f, 0.5f);
        Loop.Frame();
        Ball ball = _board.Launch(new Vector2(0.4f, 0.4f), new Vector2(-1, -1), BoardRig.Now);

        Tap(slider);
        Loop.Run(3);

        Assert.False(slider.IsSliding);
        AssertAt(new Vector2(0.5f, 0.5f), slider);
        Assert.False(ball.Enabled);
        Assert.Equal(Layers.Slider, slider.GameObject.Layer);
    }

    [Fact]
    public void ACharacterStandingOnASpotAheadStopsTheSliderButAFreeSpotIsPassedAndBlocked()
    {
        Slider slider = Row(0.5f);
        Spot free = BoardRig.Spot(2.5f, 0.5f);
        _board.Character(4.5f, 0.5f);
        Loop.Frame();

        Tap(slider);
        Loop.Run(8);
        Assert.True(free.IsBlocked);
        Settle(slider);
        AssertAt(new Vector2(3.5f, 0.5f), slider);
        Assert.False(free.IsBlocked);
        Assert.Equal(Layers.Spot, free.GameObject.Layer);

        // Sent back, it comes to rest on the free spot's row end and blocks the spot it stands on.
        Slider other = BoardRig.Slider(new Vector2(2.5f, 0.5f), new Vector2(2.5f, 3.5f), new Vector2(2.5f, 3.5f), horizontal: false);
        Loop.Frame();
        Tap(other);
        Settle(other);
        AssertAt(new Vector2(2.5f, 0.5f), other);
        Assert.True(free.IsBlocked);
        Assert.Equal(Layers.BlockedSpot, free.GameObject.Layer);
        Tap(other);
        Settle(other);
        Assert.False(free.IsBlocked);
    }

    [Fact]
    public void OfTwoCrossingSlidersTheOneFartherFromTheOtherStops()
    {
        // The vertical one reaches the crossing as the horizontal one is still a cell away.
        Slider across = BoardRig.Slider(new Vector2(0.5f, 2.5f), new Vector2(4.5f, 2.5f), new Vector2(0.5f, 2.5f), horizontal: true);
        Slider up = BoardRig.Slider(new Vector2(2.5f, 1.5f), new Vector2(2.5f, 5.5f), new Vector2(2.5f, 1.5f), horizontal: false);
        Loop.Frame();

        Tap(across);
        Tap(up);
        Settle(across);
        Settle(up);

        AssertAt(new Vector2(1.5f, 2.5f), across);
        AssertAt(new Vector2(2.5f, 5.5f), up);
    }

    [Theory]
    [InlineData(-40f, 0f, 0)]
    [InlineData(40f, 5f, 1)]
    [InlineData(20f, 0f, -1)]
    [InlineData(10f, 40f, -1)]
    public void ASwipeAlongTheRailChoosesTheEndAShortOrCrossSwipeDoesNothing(float dx, float dy, int end)
    {
        Slider slider = Row(2.5f);
        Loop.Frame();

        var press = new Vector2(600f, 300f);
        slider.OnEndDrag(new PointerEventData { PressPosition = press, Position = press + new Vector2(dx, dy), Dragging = true });
        Settle(slider);

        Vector2 expected = end switch
        {
            0 => new Vector2(0.5f, 0.5f),
            1 => new Vector2(4.5f, 0.5f),
            _ => new Vector2(2.5f, 0.5f),
        };
        AssertAt(expected, slider);
    }

    [Fact]
    public void AnUpwardSwipeOnTheScreenSendsAVerticalSliderUp()
    {
        // Screen y grows downwards.
        Slider slider = BoardRig.Slider(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 4.5f), new Vector2(0.5f, 2.5f), horizontal: false);
        Loop.Frame();

        var press = new Vector2(600f, 300f);
        slider.OnEndDrag(new PointerEventData { PressPosition = press, Position = press - new Vector2(3f, 40f), Dragging = true });
        Settle(slider);

        AssertAt(new Vector2(0.5f, 4.5f), slider);
    }

    [Fact]
    public void ARestingSliderBouncesBalls()
    {
        Slider slider = Row(1.5f);
        Loop.Frame();
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);

        _board.RunUntil(launch + (2 * _board.Half));

        Assert.Equal(new Vector2(-1, 1), ball.MoveDirection);
        Assert.True(ball.Enabled);
        AssertAt(new Vector2(1.5f, 0.5f), slider);
    }

    [Fact]
    public void ABallMeetingASlidingSliderIsDestroyed()
    {
        Slider slider = BoardRig.Slider(new Vector2(2.5f, 0.5f), new Vector2(2.5f, 8.5f), new Vector2(2.5f, 0.5f), horizontal: false);
        Loop.Frame();
        double launch = _board.NextGridClock();
        Ball ball = _board.Launch(new Vector2(0.5f, 2f), new Vector2(1, 1), launch);

        // Timed so that the slider passes the ball's row as the ball reaches the slider's column.
        _board.RunUntil(launch + 0.4);
        Tap(slider);
        _board.RunUntil(launch + (4 * _board.Half));

        Assert.False(ball.Enabled);
        Assert.True(slider.IsSliding);
    }

    private static Slider Row(float x) =>
        BoardRig.Slider(new Vector2(0.5f, 0.5f), new Vector2(4.5f, 0.5f), new Vector2(x, 0.5f), horizontal: true);

    private static void Tap(Slider slider) => slider.OnPointerClick(new PointerEventData());

    private void Settle(Slider slider)
    {
        Loop.RunUntil(() => !slider.IsSliding, 200);
        Assert.False(slider.IsSliding);
        Loop.Frame();
    }

    private static void AssertAt(Vector2 expected, Slider slider) => BallTests.AssertNear(expected, slider.Transform.Position);
}
