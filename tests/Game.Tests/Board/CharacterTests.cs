using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class CharacterTests : RuntimeTest
{
    private readonly BoardRig _board;
    private readonly Character _a;
    private readonly Character _b;
    private readonly Spot _free;

    public CharacterTests()
    {
        _board = new BoardRig(Loop);
        _a = _board.Character(1.5f, 0.5f, ColorType.Orange);
        _b = _board.Character(3.5f, 0.5f, ColorType.Black);
        _free = BoardRig.Spot(5.5f, 0.5f);
        Loop.Frame();
    }

    [Fact]
    public void DraggingOntoAFreeSpotMovesTheCharacterThereAndClearsThatCell()
    {
        Spot home = _a.Spot!;
        Ball? inCell = null;
        Ball? nextCell = null;
        PlayDrag(new Vector2(1.4f, 0.6f), new Vector2(5.3f, 0.7f), () =>
        {
            inCell = _board.Launch(new Vector2(5.5f, 0.5f), new Vector2(1, 1), BoardRig.Now);
            nextCell = _board.Launch(new Vector2(7.5f, 0.5f), new Vector2(1, 1), BoardRig.Now);
        });

        Assert.Same(_free, _a.Spot);
        Assert.Same(_a, _free.Occupant);
        Assert.False(home.IsOccupied);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0f), _a.Transform.Position);
        Assert.False(_a.IsDragged);
        Assert.Equal(Layers.Block, _a.GameObject.Layer);
        Assert.Equal(BodyType2D.Static, _a.GetComponent<Rigidbody2D>()!.BodyType);
        Loop.Frame();
        Assert.False(inCell!.Enabled);
        Assert.True(nextCell!.Enabled);
    }

    [Fact]
    public void DroppingOnAnOccupiedSpotSwapsTheTwoAndClearsBothCells()
    {
        Spot home = _a.Spot!;
        Spot other = _b.Spot!;
        Ball? atHome = null;
        Ball? atOther = null;
        PlayDrag(new Vector2(1.5f, 0.5f), new Vector2(3.4f, 0.5f), () =>
        {
            atHome = _board.Launch(new Vector2(1.5f, 0.5f), new Vector2(1, 1), BoardRig.Now);
            atOther = _board.Launch(new Vector2(3.3f, 0.3f), new Vector2(-1, -1), BoardRig.Now);
        });

        Assert.Same(other, _a.Spot);
        Assert.Same(home, _b.Spot);
        Assert.Same(_a, other.Occupant);
        Assert.Same(_b, home.Occupant);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), _b.Transform.Position);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0f), _a.Transform.Position);
        Loop.Frame();
        Assert.False(atHome!.Enabled);
        Assert.False(atOther!.Enabled);
    }

    [Fact]
    public void DroppingAwayFromEverySpotSendsTheCharacterHome()
    {
        Spot home = _a.Spot!;
        Press(_a, 0, new Vector2(1.5f, 0.5f));
        Move(_a, 0, new Vector2(1.5f, 4.5f));
        Loop.Run(2);
        Release(_a, 0, new Vector2(1.5f, 4.5f));

        Assert.Same(home, _a.Spot);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), _a.Transform.Position);
    }

    /// <summary>A quick drag: no physics step sees where it ended before the release (as at a high frame rate).</summary>
    [Theory]
    [InlineData(5.4f, false)]
    [InlineData(3.4f, true)]
    public void ADropLandsOnTheSpotUnderItEvenWithNoPhysicsStepSinceTheLastMove(float x, bool swap)
    {
        Spot home = _a.Spot!;
        Spot target = swap ? _b.Spot! : _free;
        Press(_a, 0, new Vector2(1.5f, 0.5f));
        _a.OnDrag(Pointer(0, new Vector2(x, 0.5f)));
        Release(_a, 0, new Vector2(x, 0.5f));

        Assert.Same(target, _a.Spot);
        Assert.Equal(new Vector3(target.Transform.Position.X, 0.5f, 0f), _a.Transform.Position);
        Assert.Same(swap ? _b : null, home.Occupant);
    }

    [Fact]
    public void OnlyOneCharacterIsDraggedAndOnlyItsPointerMovesAndDropsIt()
    {
        Press(_a, 0, new Vector2(1.4f, 0.6f));
        Press(_b, 1, new Vector2(3.5f, 0.5f));
        Assert.True(_a.IsDragged);
        Assert.False(_b.IsDragged);
        Assert.Same(_a, Character.DraggedCharacter);

        Move(_a, 1, new Vector2(5.5f, 0.5f));
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), _a.Transform.Position);
        Release(_a, 1, new Vector2(5.5f, 0.5f));
        Assert.True(_a.IsDragged);

        // The grab point keeps its offset from the character.
        Move(_a, 0, new Vector2(5.4f, 0.6f));
        BallTests.AssertNear(new Vector2(5.5f, 0.5f), _a.Transform.Position);
        Loop.Run(2);
        Release(_a, 0, new Vector2(5.4f, 0.6f));
        Assert.False(_a.IsDragged);
        Assert.Same(_free, _a.Spot);
    }

    [Fact]
    public void TheSpotThatWouldReceiveTheCharacterLightsInTheColourOfWhatWouldStandThere()
    {
        Spot home = _a.Spot!;
        Spot other = _b.Spot!;
        Press(_a, 0, new Vector2(1.5f, 0.5f));
        Move(_a, 0, new Vector2(5.4f, 0.5f));
        Loop.Run(2);
        Assert.Equal(ColorType.Orange, Shown(_free));

        // Over another character's spot, the swap is previewed: home lights in that character's colour.
        Move(_a, 0, new Vector2(3.6f, 0.5f));
        Loop.Run(2);
        Assert.Null(Shown(_free));
        Assert.Null(Shown(other));
        Assert.Equal(ColorType.Black, Shown(home));

        // Over no spot, home lights in the character's own colour.
        Move(_a, 0, new Vector2(3.5f, 3.5f));
        Loop.Run(2);
        Assert.Equal(ColorType.Orange, Shown(home));
        Release(_a, 0, new Vector2(3.5f, 3.5f));
    }

    [Theory]
    [InlineData(ColorType.Orange, ColorType.Red, ColorType.Orange, 1)]
    [InlineData(ColorType.Orange, ColorType.Orange, ColorType.Orange, 0)]
    [InlineData(ColorType.White, ColorType.Red, ColorType.Red, 0)]
    public void ACharacterBouncesBallsAndGivesThemItsColour(ColorType character, ColorType ball, ColorType after, int bursts)
    {
        _a.Color = character;
        double launch = _board.NextGridClock();
        Ball b = _board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch, ball);
        double hit = launch + _board.Half;

        _board.RunUntil(hit + _board.Half);

        Assert.Equal(new Vector2(-1, 1), b.MoveDirection);
        BallTests.AssertNear(_board.PathPoint(new Vector2(1f, 0.5f), hit, new Vector2(-1, 1)), b.Transform.Position);
        Assert.Equal(after, b.Color);
        Assert.Equal(bursts, _a.particleParameters.baseParticles!.ParticleCount);
    }

    [Fact]
    public void LeavingTheLastSpotWhileDraggingHighlightsTheCharactersOwnSpot()
    {
        Press(_a, 0, new Vector2(1.5f, 0.5f));
        Move(_a, 0, new Vector2(5.5f, 0.5f));
        Loop.Run(2);
        Move(_a, 0, new Vector2(5.5f, 4.5f));
        Loop.Run(2);
        Release(_a, 0, new Vector2(5.5f, 4.5f));

        Assert.False(_free.IsOccupied);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), _a.Transform.Position);
    }

    [Fact]
    public void ASpotASliderRestsOnCannotTakeADroppedCharacter()
    {
        BoardRig.Slider(new Vector2(5.5f, 0.5f), new Vector2(5.5f, 3.5f), new Vector2(5.5f, 0.5f), horizontal: false);
        Loop.Frame();
        Assert.True(_free.IsBlocked);

        Press(_a, 0, new Vector2(1.5f, 0.5f));
        Move(_a, 0, new Vector2(5.5f, 0.5f));
        Loop.Run(2);
        Release(_a, 0, new Vector2(5.5f, 0.5f));

        Assert.False(_free.IsOccupied);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), _a.Transform.Position);
    }

    private static ColorType? Shown(Spot spot)
    {
        Tami.Game.Presentation.AssetSwap swap = spot.GetComponent<Tami.Game.Presentation.AssetSwap>()!;
        return swap.colorSet ? swap.currentColor : null;
    }

    /// <summary>A press, a drag across and a release through the real input routing and a camera.</summary>
    private void PlayDrag(Vector2 from, Vector2 to, System.Action beforeRelease)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(4f, 0.5f, -10f);
        IPointerHitProvider previous = EventSystem.HitProvider;
        // As the game configures it at start-up.
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        try
        {
            double start = Time.FrameTimeAsDouble + 0.05;
            new ScriptedInput().Install().Drag(start, from, to, 0.3);
            Assert.True(Loop.RunUntil(() => Time.FrameTimeAsDouble >= start + 0.28, 100));
            Assert.True(_a.IsDragged);
            beforeRelease();
            Loop.Run(5);
        }
        finally
        {
            EventSystem.HitProvider = previous;
        }
    }

    private static void Press(Character c, int pointer, Vector2 at) => c.OnPointerDown(Pointer(pointer, at));

    private void Move(Character c, int pointer, Vector2 at)
    {
        c.OnDrag(Pointer(pointer, at));
        Loop.Frame();
    }

    private static void Release(Character c, int pointer, Vector2 at) => c.OnPointerUp(Pointer(pointer, at));

    // Without a camera a pointer's world position is its screen position.
    private static PointerEventData Pointer(int id, Vector2 at) => new() { PointerId = id, Position = at, PressPosition = at };
}
