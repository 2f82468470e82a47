using System;
using System.Diagnostics;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;

namespace Tami.Bench.Physics;

/// <summary>
/// The same board as <see cref="PhysicsBench"/>, built from scene objects: each step also pushes
/// transforms into the world, writes moved bodies back and delivers contacts to handler components.
/// </summary>
public sealed class PhysicsSceneBench : IBench
{
    private const int BallLayer = 1;
    private const int BlockLayer = 2;

    public string Name => "physics-scene";

    public string Description => "the physics step with scene objects: transform sync and trigger handlers";

    /// <param name="args">Optional number of measured steps (default 300).</param>
    public void Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 300;
        Console.WriteLine($"{"balls",8} {"blocks",8} {"contacts",9} {"us/step",9} {"ns/ball",8} {"bytes/step",11}");
        foreach (int balls in new[] { 100, 1_000, 10_000 })
        {
            Measure(balls, steps);
        }
    }

    private static void Measure(int ballCount, int steps)
    {
        Runtime.Reset();
        Runtime.Settings.SetLayersMeet(BallLayer, BallLayer, false);
        int side = (int)MathF.Ceiling(MathF.Sqrt(ballCount * 4f));
        int blocks = 0;
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                if (((x * 7) + (y * 13)) % 5 == 0)
                {
                    var block = new GameObject("block") { Layer = BlockLayer };
                    block.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    block.AddComponent<BoxCollider2D>().IsTrigger = true;
                    block.AddComponent<ContactCounter>();
                    blocks++;
                }
            }
        }
        var random = new Random(42);
        var bodies = new Rigidbody2D[ballCount];
        for (int i = 0; i < ballCount; i++)
        {
            var ball = new GameObject("ball") { Layer = BallLayer };
            ball.Transform.Position = new Vector3((float)(random.NextDouble() * side), (float)(random.NextDouble() * side), 0f);
            bodies[i] = ball.AddComponent<Rigidbody2D>();
            bodies[i].Velocity = new Vector2(random.Next(2) == 0 ? -2f : 2f, random.Next(2) == 0 ? -2f : 2f);
            BoxCollider2D c = ball.AddComponent<BoxCollider2D>();
            c.IsTrigger = true;
            c.Size = new Vector2(0.3f, 0.3f);
            ball.AddComponent<ContactCounter>();
        }

        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0)
        {
            StepOnce(bodies, side);
        }
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long ticks = 0;
        for (int i = 0; i < steps; i++)
        {
            ticks += StepOnce(bodies, side);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double us = (double)ticks / Stopwatch.Frequency * 1e6 / steps;
        Console.WriteLine($"{ballCount,8} {blocks,8} {PhysicsSystem2D.World.ContactCount,9} {us,9:F1} {us * 1000 / ballCount,8:F1} {(double)allocated / steps,11:F1}");
        Runtime.Reset();
    }

    private static long StepOnce(Rigidbody2D[] bodies, int side)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            Vector2 p = bodies[i].Position;
            Vector2 v = bodies[i].Velocity;
            if ((p.X < 0 && v.X < 0) || (p.X > side && v.X > 0) || (p.Y < 0 && v.Y < 0) || (p.Y > side && v.Y > 0))
            {
                bodies[i].Velocity = new Vector2(p.X < 0 || p.X > side ? -v.X : v.X, p.Y < 0 || p.Y > side ? -v.Y : v.Y);
            }
        }
        long start = Stopwatch.GetTimestamp();
        PhysicsSystem2D.Simulate(0.02f);
        return Stopwatch.GetTimestamp() - start;
    }

    private sealed class ContactCounter : Behaviour, ITriggerHandler2D
    {
        public int inside;

        public void OnTriggerEnter2D(Collider2D other) => inside++;

        public void OnTriggerExit2D(Collider2D other) => inside--;
    }
}
