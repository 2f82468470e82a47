using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Physics2D;
using Xunit;

namespace Tami.Engine.Tests.Physics2D;

public sealed class BroadPhaseTests
{
    /// <summary>
    /// The grid must never lose a pair: contacts after each step must equal an all-pairs check,
    /// with shapes of every size (including ones spanning many cells), turned shapes and negative
    /// coordinates, while movers travel, teleport and change.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void ContactsMatchAnAllPairsCheck(float cellSize)
    {
        var world = new PhysicsWorld2D(cellSize);
        var tracker = new PairTracker();
        world.ContactListener = tracker;
        var random = new Random(1234);
        var colliders = new List<Collider2DHandle>();
        var movers = new List<Body2DHandle>();
        for (int i = 0; i < 60; i++)
        {
            Vector2 at = new((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 20 - 10));
            Vector2 size = i == 0 ? new Vector2(30f, 0.5f) : new Vector2((float)(random.NextDouble() * 2 + 0.1), (float)(random.NextDouble() * 2 + 0.1));
            float angle = (float)(random.NextDouble() * Math.PI);
            Collider2DHandle c = world.CreateBox(Body2DHandle.None, size);
            world.SetColliderPose(c, at, angle);
            world.SetTrigger(c, true);
            colliders.Add(c);
        }
        for (int i = 0; i < 40; i++)
        {
            Vector2 at = new((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 20 - 10));
            Body2DHandle body = world.CreateBody(BodyType2D.Kinematic, at, (float)random.NextDouble());
            world.SetVelocity(body, new Vector2((float)(random.NextDouble() * 8 - 4), (float)(random.NextDouble() * 8 - 4)));
            world.SetAngularVelocity(body, (float)(random.NextDouble() * 2 - 1));
            Collider2DHandle c = i % 2 == 0
                ? world.CreateBox(body, new Vector2(0.4f, 0.7f))
                : world.CreatePolygon(body, new Vector2[] { new(-0.5f, -0.3f), new(0.6f, 0f), new(0f, 0.8f) });
            world.SetTrigger(c, i % 3 != 0);
            colliders.Add(c);
            movers.Add(body);
        }

        for (int step = 0; step < 120; step++)
        {
            if (step % 10 == 5)
            {
                world.SetPosition(movers[step % movers.Count], new Vector2((float)(random.NextDouble() * 20 - 10), 0f));
                world.SetColliderPose(colliders[step % 60], new Vector2(0f, (float)(random.NextDouble() * 20 - 10)), 0f);
            }
            world.Simulate(0.05f);

            var expected = new SortedSet<(int, int)>();
            for (int i = 0; i < colliders.Count; i++)
            {
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    bool anyMoves = !world.GetBody(colliders[i]).IsNone || !world.GetBody(colliders[j]).IsNone;
                    bool anyTrigger = world.IsTrigger(colliders[i]) || world.IsTrigger(colliders[j]);
                    if (anyMoves && anyTrigger && world.TestOverlap(colliders[i], colliders[j]))
                    {
                        expected.Add((colliders[i].Id, colliders[j].Id));
                    }
                }
            }
            Assert.Equal(expected, tracker.Current);
        }
    }

    private sealed class PairTracker : IContactListener2D
    {
        public SortedSet<(int, int)> Current { get; } = new();

        public void OnTriggerBegin(Collider2DHandle a, Collider2DHandle b) => Assert.True(Current.Add((a.Id, b.Id)));

        public void OnTriggerEnd(Collider2DHandle a, Collider2DHandle b) => Assert.True(Current.Remove((a.Id, b.Id)));
    }
}
