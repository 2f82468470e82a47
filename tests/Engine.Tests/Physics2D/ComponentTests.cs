using System;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Xunit;

namespace Tami.Engine.Tests.Physics2D;

public sealed class ComponentTests : RuntimeTest
{
    private const int BallLayer = 1, BlockLayer = 2, OtherLayer = 3;

    public ComponentTests()
    {
        TriggerJournal.Lines.Clear();
        TriggerJournal.Positions.Clear();
    }

    [Fact]
    public void ContactsReachBothObjectsAfterTheTransformFollowedTheBody()
    {
        GameObject block = Block("block", new Vector2(1.5f, 0.5f));
        GameObject ball = Ball("ball", new Vector2(0.75f, 0.5f));
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2f, 0f);

        PhysicsSystem2D.Simulate(0.0625f);
        Assert.Empty(TriggerJournal.Lines);
        PhysicsSystem2D.Simulate(0.0625f);

        Assert.Equal(new[] { "block>ball", "ball>block" }, TriggerJournal.Lines);
        // The ball's handler already saw the position of the step it is reporting.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), TriggerJournal.Positions[1]);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), ball.Transform.Position);
        Assert.Same(ball.GetComponent<Rigidbody2D>(), ball.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Null(block.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void SettingTransformsByHandMakesAndBreaksContacts()
    {
        GameObject block = Block("block", new Vector2(5.5f, 5.5f));
        GameObject ball = Ball("ball", new Vector2(0.5f, 0.5f));
        PhysicsSystem2D.Simulate(0.02f);

        block.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block>ball", "ball>block" }, Take());

        ball.Transform.Position = new Vector3(-3f, 0f, 0f);
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block<ball", "ball<block" }, Take());
        Assert.Equal(new Vector2(-3f, 0f), ball.GetComponent<Rigidbody2D>()!.Position);
    }

    [Fact]
    public void DisablingDeactivatingAndDestroyingEndContacts()
    {
        GameObject block = Block("block", new Vector2(0.5f, 0.5f));
        GameObject ball = Ball("ball", new Vector2(0.5f, 0.5f));
        PhysicsSystem2D.Simulate(0.02f);
        Take();

        BoxCollider2D ballCollider = ball.GetComponent<BoxCollider2D>()!;
        ballCollider.Enabled = false;
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block<ball", "ball<block" }, Take());
        ballCollider.Enabled = true;
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block>ball", "ball>block" }, Take());

        block.SetActive(false);
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block<ball", "ball<block" }, Take());
        block.SetActive(true);
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block>ball", "ball>block" }, Take());

        EngineObject.DestroyImmediate(block);
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "ball<(block)" }, Take());
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Empty(Take());
    }

    [Fact]
    public void LayerChangesFollowTheProjectMatrix()
    {
        Runtime.Settings.SetLayersMeet(BallLayer, OtherLayer, false);
        GameObject block = Block("block", new Vector2(0.5f, 0.5f));
        Ball("ball", new Vector2(0.5f, 0.5f));
        PhysicsSystem2D.Simulate(0.02f);
        Take();

        block.Layer = OtherLayer;
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block<ball", "ball<block" }, Take());

        Runtime.Settings.SetLayersMeet(BallLayer, OtherLayer, true);
        PhysicsSystem2D.Simulate(0.02f);
        Assert.Equal(new[] { "block>ball", "ball>block" }, Take());
    }

    [Fact]
    public void CollidersOnChildrenTurnAndScaleWithTheirBody()
    {
        GameObject ball = Ball("ball", new Vector2(0f, 0f));
        var arm = new GameObject("arm");
        arm.Transform.SetParent(ball.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        arm.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        arm.Layer = BallLayer;
        BoxCollider2D armCollider = arm.AddComponent<BoxCollider2D>();
        armCollider.IsTrigger = true;
        armCollider.Size = new Vector2(0.5f, 0.5f);

        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.MoveRotation(90f);
        PhysicsSystem2D.Simulate(0.02f);

        Assert.Equal(90f, ball.Transform.EulerZ, 3);
        Assert.Same(rb, armCollider.AttachedRigidbody);
        // The arm now points up; scaled by 2 along its own x, which is now the world's y.
        Assert.Same(armCollider, PhysicsSystem2D.OverlapPoint(new Vector2(0f, 2.45f), 1 << BallLayer));
        Assert.Null(PhysicsSystem2D.OverlapPoint(new Vector2(2f, 0f), 1 << BallLayer));
        Assert.Null(PhysicsSystem2D.OverlapPoint(new Vector2(0.3f, 2f), 1 << BallLayer));
    }

    [Fact]
    public void AColliderFindsABodyAddedLaterAndStaysPutWhenItGoes()
    {
        Block("block", new Vector2(3.5f, 0.5f));
        var go = new GameObject("mover") { Layer = BallLayer };
        go.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        BoxCollider2D c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        go.AddComponent<TriggerJournal>();
        Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
        rb.Velocity = new Vector2(50f, 0f);

        PhysicsSystem2D.Simulate(0.05f);
        Assert.Same(rb, c.AttachedRigidbody);
        Assert.Equal(new[] { "block>mover", "mover>block" }, Take());

        EngineObject.DestroyImmediate(rb);
        PhysicsSystem2D.Simulate(0.05f);
        Assert.Null(c.AttachedRigidbody);
        Assert.Equal(new Vector3(3f, 0.5f, 0f), go.Transform.Position);
        // Now fixed like the block: two fixed shapes never meet.
        Assert.Equal(new[] { "block<mover", "mover<block" }, Take());
        Assert.Same(c, PhysicsSystem2D.OverlapPoint(new Vector2(3f, 0.5f), 1 << BallLayer));
    }

    [Fact]
    public void QueriesReturnComponentsOnTheirMask()
    {
        GameObject block = Block("block", new Vector2(0.5f, 0.5f));
        GameObject ball = Ball("ball", new Vector2(0.5f, 0.5f));
        var hits = new Collider2D?[4];

        int n = PhysicsSystem2D.OverlapBox(new Vector2(0.5f, 0.5f), Vector2.One, 0f, 1 << BallLayer, hits);
        Assert.Equal(1, n);
        Assert.Same(ball.GetComponent<BoxCollider2D>(), hits[0]);
        Assert.Same(block.GetComponent<BoxCollider2D>(), PhysicsSystem2D.OverlapPoint(new Vector2(0.9f, 0.1f), 1 << BlockLayer));
        Assert.Equal(2, PhysicsSystem2D.OverlapPoint(new Vector2(0.5f, 0.5f), PhysicsSystem2D.AllLayers, hits));
        Assert.True(block.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(1f, 1f)));
    }

    [Fact]
    public void TheLoopStepsPhysicsOnlyWithAutoSimulationOn()
    {
        GameObject ball = Ball("ball", Vector2.Zero);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1f, 0f);
        Assert.False(PhysicsSystem2D.AutoSimulation);
        Loop.Run(5);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);

        PhysicsSystem2D.AutoSimulation = true;
        Loop.Run(5);
        Assert.True(ball.Transform.Position.X > 0.05f, $"moved to {ball.Transform.Position}");
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOtherSideStillHearsOfTheContact()
    {
        GameObject block = Block("block", new Vector2(0.5f, 0.5f));
        block.GetComponent<TriggerJournal>()!.throwOnEnter = true;
        Ball("ball", new Vector2(0.5f, 0.5f));

        PhysicsSystem2D.Simulate(0.02f);

        Assert.Equal(new[] { "block>ball", "ball>block" }, Take());
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text == "handler failed");
    }

    [Fact]
    public void ABadPolygonIsReportedAgainstItsObject()
    {
        var go = new GameObject("dented");
        go.SetActive(false);
        PolygonCollider2D polygon = go.AddComponent<PolygonCollider2D>();
        polygon.Points = new Vector2[] { new(0, 0), new(2, 0), new(1, 0.5f), new(2, 2), new(0, 2) };
        go.SetActive(true);

        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("not convex", StringComparison.Ordinal));
    }

    private static string[] Take()
    {
        string[] lines = TriggerJournal.Lines.ToArray();
        TriggerJournal.Lines.Clear();
        return lines;
    }

    private static GameObject Block(string name, Vector2 at)
    {
        var go = new GameObject(name) { Layer = BlockLayer };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<TriggerJournal>();
        return go;
    }

    private static GameObject Ball(string name, Vector2 at)
    {
        var go = new GameObject(name) { Layer = BallLayer };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>();
        BoxCollider2D c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.25f, 0.25f);
        go.AddComponent<TriggerJournal>();
        return go;
    }
}
