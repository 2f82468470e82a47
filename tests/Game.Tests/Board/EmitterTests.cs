using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Audio;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class EmitterTests : RuntimeTest
{
    private readonly BoardRig _board;
    private readonly Sound _emitSound;

    public EmitterTests()
    {
        _board = new BoardRig(Loop);
        var clip = DataAsset.Create<SoundClip>();
        // Long enough that no scheduled tick ends while a test runs, however fast the mixer goes.
        clip.clip = Engine.Audio.AudioClip.Create("emit", new float[48000 * 10], 1, 48000);
        var set = DataAsset.Create<SoundSet>();
        set.sounds = new Sound[] { clip };
        _board.Emitters.emitSounds = set;
        _emitSound = set;
        _ = _board.Sounds;
    }

    [Fact]
    public void WithNoEmitterOnEmissionClocksPassWithoutBallsOrSounds()
    {
        _board.Emitter(0.5f, 0f, Orientation.NE);
        _board.RunUntil(BoardRig.Now + (4 * _board.Config.Interval));

        Assert.Empty(BoardRig.ActiveBalls());
        Assert.Empty(_board.Scheduled(_emitSound));
    }

    [Fact]
    public void EveryEmissionSchedulesOneSoundHoweverManyEmittersAreOn()
    {
        Emitter a = _board.Emitter(0.5f, 0f, Orientation.NE);
        Emitter b = _board.Emitter(5.5f, 0f, Orientation.NW, ColorType.Black);
        double first = _board.Emitters.nextEmitClock;

        a.OnPointerClick(new PointerEventData());
        Assert.Equal(new[] { first }, _board.Scheduled(_emitSound));
        b.OnPointerClick(new PointerEventData());
        Assert.Equal(new[] { first }, _board.Scheduled(_emitSound));

        double interval = _board.Config.Interval;
        _board.RunUntil(first + (2 * interval));

        Assert.Equal(new[] { first, first + interval, first + (2 * interval), first + (3 * interval) }, _board.Scheduled(_emitSound));
        Assert.Equal(6, BoardRig.ActiveBalls().Count);

        // Switching the last one off keeps what was scheduled and adds nothing.
        a.Emitting = false;
        b.Emitting = false;
        _board.RunUntil(first + (5 * interval));
        Assert.Equal(4, _board.Scheduled(_emitSound).Count);
        Assert.Equal(6, BoardRig.ActiveBalls().Count);
    }

    [Theory]
    [InlineData(Orientation.NE, 1, 1)]
    [InlineData(Orientation.SE, 1, -1)]
    [InlineData(Orientation.SW, -1, -1)]
    [InlineData(Orientation.NW, -1, 1)]
    public void ABallLeavesAlongTheEmittersDiagonalAsIfExactlyOnTheEmissionClock(Orientation orientation, int dx, int dy)
    {
        Emitter emitter = _board.Emitter(0.5f, 0f, orientation, ColorType.Orange);
        emitter.Emitting = true;
        double first = _board.Emitters.nextEmitClock;

        _board.RunUntil(first);

        Ball ball = Assert.Single(BoardRig.ActiveBalls());
        Assert.Equal(ColorType.Orange, ball.Color);
        Assert.Equal(new Vector2(dx, dy), ball.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(new Vector2(0.5f, 0f), first, new Vector2(dx, dy)), ball.Transform.Position);
    }

    [Fact]
    public void ALongFrameEmitsOnEveryEmissionClockInItEachBallOnItsOwnPath()
    {
        Emitter emitter = _board.Emitter(0.5f, 0f, Orientation.NE);
        emitter.Emitting = true;
        double first = _board.Emitters.nextEmitClock;
        double interval = _board.Config.Interval;

        _board.Stall(first + (2.5 * interval) - BoardRig.Now - BoardRig.Frame);

        List<Ball> balls = BoardRig.ActiveBalls();
        Assert.Equal(3, balls.Count);
        balls.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        for (int k = 0; k < 3; k++)
        {
            BallTests.AssertNear(_board.PathPoint(new Vector2(0.5f, 0f), first + ((2 - k) * interval), new Vector2(1, 1)), balls[k].Transform.Position);
        }
        Assert.Equal(first + (3 * interval), _board.Emitters.nextEmitClock, 9);
    }
}
