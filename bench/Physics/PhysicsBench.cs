using System;
using System.Diagnostics;
using System.Numerics;
using Tami.Engine.Physics2D;

namespace Tami.Bench.Physics;

/// <summary>
/// Steps worlds of moving trigger balls among fixed unit blocks (a fifth of the cells) and reports
/// the time and the managed bytes allocated per step. The board grows with the ball count so the
/// density stays the same and the cost should grow linearly.
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int BallLayer = 1;
    private const int BlockLayer = 2;
    private const float Step = 0.02f;

    public string Name => "physics";

    public string Description => "trigger world step with 100, 1,000 and 10,000 moving balls among blocks";

    /// <param name="args">Optional number of measured steps (default 500).</param>
    public void Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 500;
        Console.WriteLine($"{"balls",8} {"blocks",8} {"contacts",9} {"us/step",9} {"ns/ball",8} {"bytes/step",11}");
        foreach (int balls in new[] { 100, 1_000, 10_000 })
        {
            Measure(balls, steps);
        }
    }

    private static void Measure(int ballCount, int steps)
    {
        var world = new PhysicsWorld2D();
        world.SetLayersMeet(BallLayer, BallLayer, false);
        var counter = new ContactCounter();
        world.ContactListener = counter;
        int side = (int)MathF.Ceiling(MathF.Sqrt(ballCount * 4f));
        int blocks = 0;
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                if (((x * 7) + (y * 13)) % 5 != 0)
                {
                    continue;
                }
                Collider2DHandle block = world.CreateBox(Body2DHandle.None, Vector2.One, new Vector2(x + 0.5f, y + 0.5f));
                world.SetLayer(block, BlockLayer);
                world.SetTrigger(block, true);
                blocks++;
            }
        }
        var random = new Random(42);
        var bodies = new Body2DHandle[ballCount];
        for (int i = 0; i < ballCount; i++)
        {
            var at = new Vector2((float)(random.NextDouble() * side), (float)(random.NextDouble() * side));
            bodies[i] = world.CreateBody(BodyType2D.Kinematic, at);
            world.SetVelocity(bodies[i], new Vector2(random.Next(2) == 0 ? -2f : 2f, random.Next(2) == 0 ? -2f : 2f));
            Collider2DHandle ball = world.CreateBox(bodies[i], new Vector2(0.3f, 0.3f));
            world.SetLayer(ball, BallLayer);
            world.SetTrigger(ball, true);
        }

        // Long enough for the JIT to settle on its optimised code and for every buffer to have grown.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0)
        {
            StepOnce(world, bodies, side);
        }
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long ticks = 0;
        for (int i = 0; i < steps; i++)
        {
            ticks += StepOnce(world, bodies, side);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double seconds = (double)ticks / Stopwatch.Frequency;
        double us = seconds * 1e6 / steps;
        Console.WriteLine($"{ballCount,8} {blocks,8} {world.ContactCount,9} {us,9:F1} {us * 1000 / ballCount,8:F1} {(double)allocated / steps,11:F1}");
    }

    /// <summary>One step; returns the ticks spent inside the world's step only.</summary>
    private static long StepOnce(PhysicsWorld2D world, Body2DHandle[] bodies, int side)
    {
        // Turn back at the border of the board so the density holds.
        for (int i = 0; i < bodies.Length; i++)
        {
            Vector2 p = world.GetPosition(bodies[i]);
            Vector2 v = world.GetVelocity(bodies[i]);
            if ((p.X < 0 && v.X < 0) || (p.X > side && v.X > 0) || (p.Y < 0 && v.Y < 0) || (p.Y > side && v.Y > 0))
            {
                world.SetVelocity(bodies[i], new Vector2(p.X < 0 || p.X > side ? -v.X : v.X, p.Y < 0 || p.Y > side ? -v.Y : v.Y));
            }
        }
        long start = Stopwatch.GetTimestamp();
        world.Simulate(Step);
        return Stopwatch.GetTimestamp() - start;
    }

    private sealed class ContactCounter : IContactListener2D
    {
        public long Begins { get; private set; }

        public void OnTriggerBegin(Collider2DHandle a, Collider2DHandle b) => Begins++;

        public void OnTriggerEnd(Collider2DHandle a, Collider2DHandle b)
        {
        }
    }
}
