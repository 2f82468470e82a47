using System;
using System.Numerics;
using Tami.Engine.Physics2D;
using Xunit;

namespace Tami.Engine.Tests.Physics2D;

public sealed class QueryTests
{
    private const int Ball = 1, Block = 2, Spot = 4;
    private readonly PhysicsWorld2D _world = new();
    private readonly Collider2DHandle[] _hits = new Collider2DHandle[8];

    [Fact]
    public void BoxQueryFindsOverlappingCollidersOnTheMaskOnly()
    {
        // A 3x3 board of blocks and two balls; clear the middle cell.
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                Fixed($"block{x}{y}", new Vector2(x + 0.5f, y + 0.5f), Vector2.One, Block);
            }
        }
        Collider2DHandle inside = Mover("in", new Vector2(1.5f, 1.5f), Ball);
        Collider2DHandle onEdge = Mover("edge", new Vector2(2f, 1.5f), Ball);
        Mover("flush outside", new Vector2(2.125f, 1.5f), Ball);

        int n = _world.OverlapBox(new Vector2(1.5f, 1.5f), Vector2.One, 0f, 1 << Ball, _hits);
        Assert.Equal(new[] { inside, onEdge }, _hits[..n]);

        n = _world.OverlapBox(new Vector2(1.5f, 1.5f), Vector2.One, 0f, 1 << Block, _hits);
        Assert.Equal(new[] { "block11" }, Names(n));

        // Turned a quarter of a half turn, the same box reaches into the four side neighbours too.
        n = _world.OverlapBox(new Vector2(1.5f, 1.5f), Vector2.One, MathF.PI / 4f, 1 << Block, _hits);
        Assert.Equal(new[] { "block01", "block10", "block11", "block12", "block21" }, Names(n));
    }

    [Fact]
    public void PointQueryListsNearestFirstAndIncludesBoundaries()
    {
        Collider2DHandle back = Fixed("back", new Vector2(0.5f, 0.5f), Vector2.One, Block);
        Collider2DHandle front = Fixed("front", new Vector2(0.5f, 0.5f), Vector2.One, Spot);
        Collider2DHandle neighbour = Fixed("neighbour", new Vector2(1.5f, 0.5f), Vector2.One, Block);
        _world.SetDepth(back, 1f);
        _world.SetDepth(front, -1f);

        Assert.True(_world.OverlapPoint(new Vector2(0.5f, 0.5f), PhysicsWorld2D.AllLayers, out Collider2DHandle top));
        Assert.Equal(front, top);
        Assert.True(_world.OverlapPoint(new Vector2(0.5f, 0.5f), 1 << Block, out top));
        Assert.Equal(back, top);

        int n = _world.OverlapPoint(new Vector2(1f, 0.5f), PhysicsWorld2D.AllLayers, _hits);
        Assert.Equal(new[] { front, neighbour, back }, _hits[..n]);

        // A buffer too small keeps the nearest hits.
        Span<Collider2DHandle> two = stackalloc Collider2DHandle[2];
        Assert.Equal(2, _world.OverlapPoint(new Vector2(1f, 0.5f), PhysicsWorld2D.AllLayers, two));
        Assert.Equal(front, two[0]);
        Assert.Equal(neighbour, two[1]);

        Assert.False(_world.OverlapPoint(new Vector2(5f, 5f), PhysicsWorld2D.AllLayers, out _));
    }

    [Fact]
    public void QueriesSeeChangesMadeSinceTheLastStepButNotPendingMoves()
    {
        Collider2DHandle block = Fixed("block", new Vector2(0.5f, 0.5f), Vector2.One, Block);
        Collider2DHandle ball = Mover("ball", new Vector2(5f, 5f), Ball);
        Body2DHandle body = _world.GetBody(ball);
        _world.Simulate(0.02f);

        _world.SetPosition(body, new Vector2(0.5f, 0.5f));
        Assert.Equal(2, _world.OverlapPoint(new Vector2(0.5f, 0.5f), PhysicsWorld2D.AllLayers, _hits));

        _world.MovePosition(body, new Vector2(9f, 9f));
        _world.SetEnabled(block, false);
        Assert.Equal(new[] { ball }, _hits[.._world.OverlapPoint(new Vector2(0.5f, 0.5f), PhysicsWorld2D.AllLayers, _hits)]);

        _world.SetSimulated(body, false);
        Assert.Equal(0, _world.OverlapPoint(new Vector2(0.5f, 0.5f), PhysicsWorld2D.AllLayers, _hits));
    }

    private Collider2DHandle Fixed(string name, Vector2 centre, Vector2 size, int layer)
    {
        Collider2DHandle c = _world.CreateBox(Body2DHandle.None, size, centre);
        _world.SetLayer(c, layer);
        _world.SetTrigger(c, true);
        _world.SetUserData(c, name);
        return c;
    }

    private Collider2DHandle Mover(string name, Vector2 position, int layer)
    {
        Body2DHandle body = _world.CreateBody(BodyType2D.Kinematic, position);
        Collider2DHandle c = _world.CreateBox(body, new Vector2(0.25f, 0.25f));
        _world.SetLayer(c, layer);
        _world.SetTrigger(c, true);
        _world.SetUserData(c, name);
        return c;
    }

    private string[] Names(int n)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++)
        {
            names[i] = (string)_world.GetUserData(_hits[i])!;
        }
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}
