using System;
using System.Numerics;
using Tami.Engine.Physics2D;
using Xunit;

namespace Tami.Engine.Tests.Physics2D;

public sealed class ContactTests
{
    private readonly PhysicsWorld2D _world = new();
    private readonly ContactLog _log;

    public ContactTests()
    {
        _log = new ContactLog(_world);
    }

    [Fact]
    public void MoverBeginsOnlyOnceItCrossesIntoABlockAndEndsWhenItLeaves()
    {
        // A ball starting flush against a unit block: touching is not a contact.
        Block("block", new Vector2(1.5f, 0.5f));
        (Body2DHandle ball, _) = Ball("ball", new Vector2(0.875f, 0.5f), new Vector2(1f, 0f));

        _world.Simulate(0f);
        Assert.Empty(_log.Take());

        _world.Simulate(0.125f);
        Assert.Equal(new[] { "+block:ball" }, _log.Take());

        _world.Simulate(0.5f);
        Assert.Empty(_log.Take());

        // Just short of leaving it is still inside; flush on the far side it has left.
        _world.SetPosition(ball, new Vector2(2.0625f, 0.5f));
        _world.SetVelocity(ball, Vector2.Zero);
        _world.Simulate(0.02f);
        Assert.Empty(_log.Take());
        _world.SetPosition(ball, new Vector2(2.125f, 0.5f));
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball" }, _log.Take());
    }

    [Fact]
    public void ReportsOfOneStepComeEndsFirstThenInCreationOrder()
    {
        Block("b1", new Vector2(0.5f, 0.5f));
        Block("b2", new Vector2(1.5f, 0.5f));
        Block("b3", new Vector2(2.5f, 0.5f));
        (Body2DHandle late, _) = Ball("ballA", new Vector2(2.5f, 0.5f), Vector2.Zero);
        (Body2DHandle early, _) = Ball("ballB", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+b1:ballB", "+b3:ballA" }, _log.Take());

        // Both balls jump in the same step: every end is reported before any begin.
        _world.MovePosition(late, new Vector2(1.5f, 0.5f));
        _world.MovePosition(early, new Vector2(1.5f, 0.6f));
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-b1:ballB", "-b3:ballA", "+b2:ballA", "+b2:ballB", "+ballA:ballB" }, _log.Take());
    }

    [Fact]
    public void DisablingEndsContactsAndEnablingBeginsThemAgain()
    {
        Collider2DHandle block = Block("block", new Vector2(0.5f, 0.5f));
        (_, Collider2DHandle ball) = Ball("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+block:ball" }, _log.Take());

        _world.SetEnabled(ball, false);
        Assert.Empty(_log.Take());
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball" }, _log.Take());

        _world.SetEnabled(ball, true);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+block:ball" }, _log.Take());

        // Off and on again between two steps still restarts the contact (a pooled object reused in place).
        _world.SetEnabled(block, false);
        _world.SetEnabled(block, true);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball", "+block:ball" }, _log.Take());
    }

    [Fact]
    public void BodiesTakenOutOfTheSimulationLoseTheirContacts()
    {
        Block("block", new Vector2(0.5f, 0.5f));
        (Body2DHandle body, _) = Ball("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.Simulate(0.02f);
        _log.Take();

        _world.SetSimulated(body, false);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball" }, _log.Take());
        _world.SetSimulated(body, true);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+block:ball" }, _log.Take());
    }

    [Fact]
    public void DestroyedColliderIsReportedOnceWithItsDataThenItsHandleIsDead()
    {
        Block("block", new Vector2(0.5f, 0.5f));
        (_, Collider2DHandle ball) = Ball("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.Simulate(0.02f);
        _log.Take();

        _world.DestroyCollider(ball);
        Assert.False(_world.IsAlive(ball));
        Assert.Throws<InvalidOperationException>(() => _world.SetEnabled(ball, true));
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball" }, _log.Take());

        // The slot is reused by the next collider; the old handle must not reach it.
        (_, Collider2DHandle next) = Ball("next", new Vector2(0.5f, 0.5f), Vector2.Zero);
        Assert.False(_world.IsAlive(ball));
        Assert.Throws<InvalidOperationException>(() => _world.GetUserData(ball));
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+block:next" }, _log.Take());
        Assert.True(_world.IsAlive(next));
    }

    [Fact]
    public void LayerChangesEndAndBeginOnlyWhatTheMatrixSays()
    {
        const int spot = 4, blockedSpot = 5, dragged = 3, slider = 6;
        _world.SetLayersMeet(dragged, blockedSpot, false);
        Collider2DHandle spotCollider = Block("spot", new Vector2(0.5f, 0.5f));
        _world.SetLayer(spotCollider, spot);
        (_, Collider2DHandle character) = Ball("character", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.SetLayer(character, dragged);
        (_, Collider2DHandle sliding) = Ball("slider", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.SetLayer(sliding, slider);
        _world.SetLayersMeet(dragged, slider, false);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+spot:character", "+spot:slider" }, _log.Take());

        // Blocked: the dragged character loses the spot, the slider (meeting both layers) keeps it.
        _world.SetLayer(spotCollider, blockedSpot);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-spot:character" }, _log.Take());

        _world.SetLayer(spotCollider, spot);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+spot:character" }, _log.Take());

        // There and back between two steps is no change at all.
        _world.SetLayer(spotCollider, blockedSpot);
        _world.SetLayer(spotCollider, spot);
        _world.Simulate(0.02f);
        Assert.Empty(_log.Take());
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.SetLayer(spotCollider, 32));
    }

    [Fact]
    public void OnlyPairsWithAMoverAndATriggerMeet()
    {
        Collider2DHandle a = Block("a", new Vector2(0.5f, 0.5f));
        Block("b", new Vector2(0.5f, 0.5f));
        Body2DHandle body = _world.CreateBody(BodyType2D.Static, new Vector2(0.5f, 0.5f));
        Collider2DHandle solid = _world.CreateBox(body, Vector2.One);
        _world.SetUserData(solid, "solid");
        _world.Simulate(0.02f);
        Assert.Empty(_log.Take());

        // A static body made kinematic meets the triggers it overlaps, but not as a solid pair.
        _world.SetBodyType(body, BodyType2D.Kinematic);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+a:solid", "+b:solid" }, _log.Take());
        _world.SetTrigger(a, false);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-a:solid" }, _log.Take());

        _world.SetBodyType(body, BodyType2D.Static);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-b:solid" }, _log.Take());
    }

    [Fact]
    public void TeleportingAFixedColliderOntoAMoverBeginsAContact()
    {
        Collider2DHandle block = Block("block", new Vector2(5.5f, 5.5f));
        Ball("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _world.Simulate(0.02f);
        Assert.Empty(_log.Take());

        _world.SetColliderPose(block, new Vector2(0.75f, 0.75f), 0f);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "+block:ball" }, _log.Take());
        _world.SetColliderPose(block, new Vector2(9f, 9f), 0f);
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball" }, _log.Take());
    }

    [Fact]
    public void MovePositionLandsExactlyAtTheNextStepAndThenVelocityResumes()
    {
        (Body2DHandle ball, _) = Ball("ball", Vector2.Zero, new Vector2(2f, 0f));
        _world.MovePosition(ball, new Vector2(10f, 3f));
        Assert.Equal(Vector2.Zero, _world.GetPosition(ball));

        _world.Simulate(0.5f);
        Assert.Equal(new Vector2(10f, 3f), _world.GetPosition(ball));
        _world.Simulate(0.5f);
        Assert.Equal(new Vector2(11f, 3f), _world.GetPosition(ball));

        Body2DHandle fixedBody = _world.CreateBody(BodyType2D.Static, Vector2.One);
        _world.MovePosition(fixedBody, new Vector2(4f, 4f));
        _world.SetVelocity(fixedBody, Vector2.One);
        _world.Simulate(0.5f);
        Assert.Equal(Vector2.One, _world.GetPosition(fixedBody));
        Assert.Equal(new Vector2(12f, 3f), _world.GetPosition(ball));

        // A move pending when the body turns static is dropped.
        _world.MovePosition(ball, new Vector2(-1f, -1f));
        _world.SetBodyType(ball, BodyType2D.Static);
        _world.Simulate(0.5f);
        Assert.Equal(new Vector2(12f, 3f), _world.GetPosition(ball));
    }

    [Fact]
    public void MovesAreAnnouncedBeforeContactsAndReportsMayChangeTheWorld()
    {
        Block("block", new Vector2(1.5f, 0.5f));
        (Body2DHandle ball, Collider2DHandle ballCollider) = Ball("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        var moves = new MoveLog(_world, _log);
        _world.BodyMoveListener = moves;
        _world.MovePosition(ball, new Vector2(1.5f, 0.5f));
        _log.OnBegin = (_, _) =>
        {
            Assert.Throws<InvalidOperationException>(() => _world.Simulate(0f));
            _world.DestroyCollider(ballCollider);
        };

        _world.Simulate(0.02f);
        Assert.Equal(new[] { "moved ball", "+block:ball" }, _log.Take());
        _log.OnBegin = null;
        _world.Simulate(0.02f);
        Assert.Equal(new[] { "-block:ball" }, _log.Take());
        Assert.Equal(0, _world.ContactCount);
    }

    [Fact]
    public void DestroyingABodyLeavesItsCollidersFixedWhereTheyWere()
    {
        Body2DHandle body = _world.CreateBody(BodyType2D.Kinematic, new Vector2(3f, 0f), MathF.PI / 2f);
        Collider2DHandle c = _world.CreateBox(body, new Vector2(0.5f, 0.5f));
        _world.SetColliderPose(c, new Vector2(1f, 0f), 0f);
        _world.DestroyBody(body);

        Assert.True(_world.GetBody(c).IsNone);
        Span<Collider2DHandle> hits = stackalloc Collider2DHandle[2];
        Assert.Equal(1, _world.OverlapPoint(new Vector2(3f, 1f), PhysicsWorld2D.AllLayers, hits));
        Assert.Throws<InvalidOperationException>(() => _world.GetPosition(body));
    }

    private Collider2DHandle Block(string name, Vector2 centre)
    {
        Collider2DHandle c = _world.CreateBox(Body2DHandle.None, Vector2.One);
        _world.SetColliderPose(c, centre, 0f);
        _world.SetTrigger(c, true);
        _world.SetUserData(c, name);
        return c;
    }

    private (Body2DHandle Body, Collider2DHandle Collider) Ball(string name, Vector2 position, Vector2 velocity)
    {
        Body2DHandle body = _world.CreateBody(BodyType2D.Kinematic, position);
        _world.SetVelocity(body, velocity);
        Collider2DHandle c = _world.CreateBox(body, new Vector2(0.25f, 0.25f));
        _world.SetTrigger(c, true);
        _world.SetUserData(c, name);
        _world.SetUserData(body, name);
        return (body, c);
    }

    private sealed class MoveLog(PhysicsWorld2D world, ContactLog log) : IBodyMoveListener2D
    {
        public void OnBodyMoved(Body2DHandle body) => log.Events.Add($"moved {world.GetUserData(body)}");
    }
}
