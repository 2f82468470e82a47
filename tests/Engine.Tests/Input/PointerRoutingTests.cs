using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Xunit;

namespace Tami.Engine.Tests.Input;

public sealed class PointerRoutingTests : RuntimeTest
{
    private static readonly Sprite Unit = new("unit", new Vector2(100, 100), 100f, new Vector2(0.5f, 0.5f));
    private readonly List<string> _events = new();
    private readonly Camera _camera;

    public PointerRoutingTests()
    {
        _camera = new GameObject("cam").AddComponent<Camera>();
        Camera.ScreenSize = new Vector2(1280, 720);
        // As the engine's boot routes them: the screen's rectangles first, then the world.
        EventSystem.ScreenHitProvider = new UIHitProvider();
    }

    private GameObject Piece(string name, Vector2 at, int order, bool handles = true, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }
        go.Transform.Position = new Vector3(at, 0);
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = Unit;
        r.sortingOrder = order;
        if (handles)
        {
            go.AddComponent<PointerLog>().Events = _events;
        }
        return go;
    }

    private ScriptedInput Script() => new ScriptedInput().Install();

    [Fact]
    public void AScriptedDragReachesTheTopMostObjectOnlyWithItsWholeSequence()
    {
        Piece("back", Vector2.Zero, 0);
        GameObject front = Piece("front", Vector2.Zero, 5);
        Piece("elsewhere", new Vector2(2, 0), 9);
        Script().Drag(0.05, new Vector2(0.1f, 0), new Vector2(2, 0), 0.2, moves: 4);

        Loop.RunFor(0.4);

        Assert.Equal(new[] { "front:down", "front:begin", "front:drag", "front:drag", "front:drag", "front:drag", "front:up", "front:end" }, _events);
        PointerEventData last = front.GetComponent<PointerLog>()!.Data[^1];
        Assert.Same(_camera, last.PressEventCamera);
        Assert.Equal(2f, last.WorldPosition.X, 3);
        // Deltas of the drags add up to the whole way, in screen pixels (72 per unit here).
        Assert.Equal(1.9f * 72f, last.Position.X - last.PressPosition.X, 2);
        Assert.False(last.IsPressed);
    }

    [Fact]
    public void ATapClicksAndAPressLeavesParentsAndNeighboursAlone()
    {
        GameObject parent = Piece("parent", new Vector2(-3, 0), 0);
        Piece("child", new Vector2(-3, 0), 1, parent: parent.Transform);
        GameObject plain = Piece("parent2", new Vector2(3, 0), 0);
        Piece("bare child", new Vector2(3, 0), 1, handles: false, parent: plain.Transform);
        Script().Tap(0.05, new Vector2(-3, 0)).Tap(0.2, new Vector2(3, 0));

        Loop.RunFor(0.4);

        // The child handles its own press; a child without handlers passes it to its parent.
        Assert.Equal(new[] { "child:down", "child:up", "child:click", "parent2:down", "parent2:up", "parent2:click" }, _events);
    }

    [Fact]
    public void ReleasingAwayFromThePressedObjectGivesNoClick()
    {
        var go = Piece("button", Vector2.Zero, 0, handles: false);
        go.AddComponent<PressOnly>().Events = _events;
        Script().At(0.05, PointerPhase.Down, Vector2.Zero).At(0.1, PointerPhase.Up, new Vector2(4, 4))
            .Tap(0.2, Vector2.Zero);

        Loop.RunFor(0.4);

        Assert.Equal(new[] { "button:down", "button:up", "button:down", "button:up", "button:click" }, _events);
    }

    [Fact]
    public void UserInterfaceRectanglesTakePressesBeforeTheWorld()
    {
        Piece("world", Vector2.Zero, 100);
        var panel = new GameObject("panel");
        UIRect rect = panel.AddComponent<UIRect>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        Button button = panel.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        // 0.6 units is 43 px from the centre of the screen: still on the 100 px square.
        Script().Tap(0.05, Vector2.Zero).Tap(0.2, new Vector2(0.6f, 0));

        Loop.RunFor(0.4);
        Assert.Equal(2, clicks);
        Assert.Empty(_events);

        rect.blocksPointer = false;
        Script().Tap(0.5, Vector2.Zero);
        Loop.RunFor(0.2);
        Assert.Equal(new[] { "world:down", "world:up", "world:click" }, _events);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ADragTakenByAParentEndsThePressOfTheChildWithoutAClick()
    {
        GameObject board = Piece("board", Vector2.Zero, 0);
        var child = Piece("tile", Vector2.Zero, 1, handles: false, parent: board.Transform);
        child.AddComponent<PressOnly>().Events = _events;
        Script().Drag(0.05, Vector2.Zero, new Vector2(0.5f, 0), 0.1, moves: 2);

        Loop.RunFor(0.3);

        Assert.Equal(new[] { "tile:down", "board:begin", "tile:up", "board:drag", "board:drag", "board:end" }, _events);
    }

    [Fact]
    public void TwoFingersPressTwoObjectsAtOnce()
    {
        Piece("left", new Vector2(-2, 0), 0);
        Piece("right", new Vector2(2, 0), 0);
        Script().At(0.05, PointerPhase.Down, new Vector2(-2, 0), pointerId: 1)
            .At(0.05, PointerPhase.Down, new Vector2(2, 0), pointerId: 2)
            .At(0.1, PointerPhase.Up, new Vector2(2, 0), pointerId: 2)
            .At(0.15, PointerPhase.Up, new Vector2(-2, 0), pointerId: 1);

        Loop.RunFor(0.3);

        Assert.Equal(new[] { "left:down", "right:down", "right:up", "right:click", "left:up", "left:click" }, _events);
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndEscapeIsTheBackKey()
    {
        EventSystem.Install();
        Engine.Input.Input.SetKey(KeyCode.Escape, true);
        Loop.Frame();
        Assert.True(Engine.Input.Input.BackPressed);
        Loop.Frame();
        Assert.False(Engine.Input.Input.BackPressed);
        Assert.True(Engine.Input.Input.GetKey(KeyCode.Escape));
        Engine.Input.Input.SetKey(KeyCode.Escape, false);
        Loop.Frame();
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void ThePhysicsQueryPicksTheCollidersDrawnOnTopAndHidesWhatLiesBelow()
    {
        Runtime.Settings.SetSortingLayers(new[] { "Default", "Spot", "Character" });
        GameObject spot = Piece("spot", new Vector2(-2, 0), 50);
        spot.GetComponent<SpriteRenderer>()!.SortingLayerName = "Spot";
        spot.AddComponent<BoxCollider2D>().Size = Vector2.One;
        GameObject character = Piece("character", new Vector2(-2, 0), 0);
        character.GetComponent<SpriteRenderer>()!.SortingLayerName = "Character";
        character.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        // A collider with no handler covering a sprite that has one: the press stops at the collider.
        Piece("under", new Vector2(2, 0), 0);
        new GameObject("cover") { Transform = { Position = new Vector3(2, 0, 0) } }.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        Script().Tap(0.05, new Vector2(-2, 0)).Tap(0.15, new Vector2(-2.4f, 0)).Tap(0.25, new Vector2(2, 0));

        Loop.RunFor(0.4);

        Assert.Equal(new[] { "character:down", "character:up", "character:click", "spot:down", "spot:up", "spot:click" }, _events);
    }
}
