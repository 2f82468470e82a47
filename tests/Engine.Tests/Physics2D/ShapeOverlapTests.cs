using System;
using System.Numerics;
using Tami.Engine.Physics2D;
using Xunit;

namespace Tami.Engine.Tests.Physics2D;

public sealed class ShapeOverlapTests
{
    private static readonly Vector2[] Triangle = { new(0f, 0f), new(1f, 0f), new(0f, 1f) };

    public static TheoryData<string, float, float, float, bool> BoxCases => new()
    {
        // name, x of the second unit box, its y, its angle in degrees, overlap expected
        { "apart", 2f, 0f, 0f, false },
        { "edge to edge", 1f, 0f, 0f, false },
        { "corner to corner", 1f, 1f, 0f, false },
        { "just inside", 0.999f, 0f, 0f, true },
        { "same place turned", 0f, 0f, 30f, true },
        { "quarter turn edge to edge", 1f, 0f, 90f, false },
        // A diamond's corner reaches 0.5*sqrt(2) = 0.7071 from its centre.
        { "diamond corner short of the edge", 1.21f, 0f, 45f, false },
        { "diamond corner past the edge", 1.2f, 0f, 45f, true },
        // Only the diamond's own axes separate these: the box axes alone would say overlap.
        { "diamond beside a corner", 1.2f, 1.2f, 45f, false },
        { "diamond onto a corner", 1.2f, 0.5f, 45f, true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void UnitBoxesOverlapOnlyWhenTheirInteriorsMeet(string name, float x, float y, float degrees, bool expected)
    {
        var world = new PhysicsWorld2D();
        Collider2DHandle a = world.CreateBox(Body2DHandle.None, Vector2.One);
        Body2DHandle body = world.CreateBody(BodyType2D.Kinematic, new Vector2(x, y), degrees * MathF.PI / 180f);
        Collider2DHandle b = world.CreateBox(body, Vector2.One);

        Assert.True(expected == world.TestOverlap(a, b), name);
        Assert.True(expected == world.TestOverlap(b, a), name);
    }

    public static TheoryData<string, float, float, float, bool> TriangleCases => new()
    {
        // name, where a small box (0.2) is centred, the triangle's angle in degrees, overlap expected
        { "inside near the right angle", 0.2f, 0.2f, 0f, true },
        { "beyond the slanted edge", 0.7f, 0.7f, 0f, false },
        { "touching the slanted edge at a corner", 0.6f, 0.6f, 0f, false },
        { "across the slanted edge", 0.55f, 0.55f, 0f, true },
        { "behind the right angle", -0.2f, -0.2f, 0f, false },
        { "behind once turned half a turn", -0.2f, -0.2f, 180f, true },
    };

    [Theory]
    [MemberData(nameof(TriangleCases))]
    public void PolygonsAgainstBoxesUseEveryEdgeAxis(string name, float x, float y, float degrees, bool expected)
    {
        var world = new PhysicsWorld2D();
        Body2DHandle turned = world.CreateBody(BodyType2D.Static, Vector2.Zero, degrees * MathF.PI / 180f);
        Collider2DHandle triangle = world.CreatePolygon(turned, Triangle);
        Collider2DHandle box = world.CreateBox(Body2DHandle.None, new Vector2(0.2f, 0.2f), new Vector2(x, y));

        Assert.True(expected == world.TestOverlap(triangle, box), name);
    }

    [Fact]
    public void OffsetsAndPosesComposeWithTheBodyRotation()
    {
        var world = new PhysicsWorld2D();
        // Collider frame one unit along the body's x, box offset one more: after a quarter turn of the
        // body both point up, so the box sits around (5, 2).
        Body2DHandle body = world.CreateBody(BodyType2D.Kinematic, new Vector2(5f, 0f), MathF.PI / 2f);
        Collider2DHandle c = world.CreateBox(body, new Vector2(0.5f, 0.5f), new Vector2(1f, 0f));
        world.SetColliderPose(c, new Vector2(1f, 0f), 0f);

        Span<Collider2DHandle> hits = stackalloc Collider2DHandle[1];
        Assert.Equal(1, world.OverlapPoint(new Vector2(5f, 2f), PhysicsWorld2D.AllLayers, hits));
        Assert.Equal(0, world.OverlapPoint(new Vector2(7f, 0f), PhysicsWorld2D.AllLayers, hits));
    }

    public static TheoryData<string, Vector2[], string> BadOutlines => new()
    {
        { "two points", new Vector2[] { new(0, 0), new(1, 0), new(0, 0) }, "at least 3" },
        { "flat", new Vector2[] { new(0, 0), new(1, 0), new(2, 0) }, "collinear" },
        { "dented", new Vector2[] { new(0, 0), new(2, 0), new(1, 0.5f), new(2, 2), new(0, 2) }, "not convex" },
        { "crossing", new Vector2[] { new(0, 0), new(1, 1), new(1, 0), new(0, 1) }, "" },
        { "not a number", new Vector2[] { new(0, 0), new(float.NaN, 0), new(0, 1) }, "finite" },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void OutlinesThatAreNotConvexPolygonsAreRefusedWithAReason(string name, Vector2[] points, string reason)
    {
        var world = new PhysicsWorld2D();
        ArgumentException e = Assert.Throws<ArgumentException>(() => world.CreatePolygon(Body2DHandle.None, points));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void ClockwiseRepeatedAndCollinearPointsAreAccepted()
    {
        var world = new PhysicsWorld2D();
        Vector2[] clockwiseSquare = { new(0, 0), new(0, 1), new(0, 1), new(1, 1), new(1, 0.5f), new(1, 0), new(0, 0) };
        Collider2DHandle square = world.CreatePolygon(Body2DHandle.None, clockwiseSquare, new Vector2(2f, 0f));
        Collider2DHandle probe = world.CreateBox(Body2DHandle.None, new Vector2(0.1f, 0.1f), new Vector2(2.5f, 0.5f));

        Assert.True(world.TestOverlap(square, probe));
    }
}
