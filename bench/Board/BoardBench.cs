using System;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Timing;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Rhythm;

namespace Tami.Bench.Board;

/// <summary>
/// A walled board of plain blocks with 500 live balls, run through the real frame loop on a stepped
/// audio clock: the cost of a frame (one physics step with every ball's step), the bytes a frame
/// allocates after warm-up, and the largest distance between a ball and its beat-exact path over a
/// minute of play. The path is kept here, independently of the balls: from the launch, and at every
/// observed turn from the point the previous path reaches on the collision clock of that turn.
/// </summary>
public sealed class BoardBench : IBench
{
    private const double Frame = 0.02;
    private const int Width = 40;
    private const int Height = 24;

    public string Name => "board";

    public string Description => "500 balls bouncing on a board: cost per physics step, bytes per frame, drift from the beat-exact path";

    /// <param name="args">Optional number of balls (default 500) and seconds of play (default 60).</param>
    public void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;

        Runtime.Settings = new ContentLoader(ContentLoader.FindRoot()).LoadProjectSettings(out _);
        Runtime.Reset();
        EngineLog.Enabled = false;
        var audio = new SteppedAudioTime(48000, 240);
        AudioTime.Source = audio;
        var loop = new HeadlessLoop(Frame) { AfterFrame = () => audio.AdvanceSeconds(Frame) };
        RhythmConfig config = Build(count, loop, out Ball[] balls, out Path[] paths);
        double speed = config.Speed;
        double grid = config.UnitDuration / 2;

        // Warm-up: pools, grids and contact lists reach their working sizes. The contact lists grow to
        // the largest number of contacts that begin or end in one step, which takes a while to reach.
        for (int i = 0; i < 1500; i++)
        {
            loop.Frame();
            Track(balls, paths, speed, grid);
        }

        int frames = (int)(seconds / Frame);
        long ticks = 0;
        long worstTicks = 0;
        long bytes = 0;
        double worstDrift = 0;
        long turns = 0;
        double startClock = PhysicsManager.FixedClock;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int f = 0; f < frames; f++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            loop.Frame();
            long dt = Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            ticks += dt;
            worstTicks = Math.Max(worstTicks, dt);
            (double drift, int turned) = Track(balls, paths, speed, grid);
            worstDrift = Math.Max(worstDrift, drift);
            turns += turned;
        }
        double steps = (PhysicsManager.FixedClock - startClock) / (double)Time.FixedDeltaTime;
        int alive = 0;
        int escaped = 0;
        for (int i = 0; i < balls.Length; i++)
        {
            alive += balls[i].Enabled ? 1 : 0;
            Vector3 at = balls[i].Transform.Position;
            // A ball is turned a step after it reaches the wall; one in the wall's far half got through.
            escaped += at.X < -0.5f || at.Y < -0.5f || at.X > Width + 0.5f || at.Y > Height + 0.5f ? 1 : 0;
        }

        double usPerFrame = (double)ticks / Stopwatch.Frequency * 1e6 / frames;
        Console.WriteLine($"balls {alive}/{count} alive ({escaped} through the walls), {frames} frames of {Frame * 1000:F0} ms, {steps / frames:F2} physics steps a frame, {turns} turns ({turns / seconds:F0}/s)");
        Console.WriteLine($"{"us/step",9} {"worst us",9} {"ns/ball",8} {"bytes/frame",12} {"max drift",10}");
        Console.WriteLine($"{usPerFrame * frames / steps,9:F1} {(double)worstTicks / Stopwatch.Frequency * 1e6,9:F1} {usPerFrame * frames / steps * 1000 / count,8:F1} {(double)bytes / frames,12:F1} {worstDrift,10:E2}");
        Runtime.Reset();
        AudioSystem.InstallClock();
        EngineLog.Enabled = true;
    }

    /// <summary>Compares every ball with its path and follows the path through the turns seen this frame.</summary>
    private static (double Drift, int Turns) Track(Ball[] balls, Path[] paths, double speed, double grid)
    {
        double now = PhysicsManager.FixedClock;
        double worst = 0;
        int turns = 0;
        for (int i = 0; i < balls.Length; i++)
        {
            Ball ball = balls[i];
            if (!ball.Enabled)
            {
                continue;
            }
            ref Path p = ref paths[i];
            if (ball.MoveDirection != p.direction)
            {
                // A plain block turns a ball on the last collision clock, in the step at or after it.
                double turn = p.clock + (Math.Floor(((now - p.clock) / grid) + 1e-6) * grid);
                p.origin += p.direction * (float)(speed * (turn - p.clock));
                p.clock = turn;
                p.direction = ball.MoveDirection;
                turns++;
            }
            Vector2 expected = p.origin + (p.direction * (float)(speed * (now - p.clock)));
            Vector3 at = ball.Transform.Position;
            worst = Math.Max(worst, Vector2.Distance(expected, new Vector2(at.X, at.Y)));
        }
        return (worst, turns);
    }

    private static RhythmConfig Build(int count, HeadlessLoop loop, out Ball[] balls, out Path[] paths)
    {
        var config = DataAsset.Create<RhythmConfig>();
        // Long-lived balls, so that all of them stay on the board for the whole minute.
        config.lifeTimeInBeats = 1000;

        var physicsHost = new GameObject("Physics");
        physicsHost.SetActive(false);
        physicsHost.AddComponent<PhysicsManager>().config = config;
        physicsHost.SetActive(true);

        GameObject template = GameObject.CreateTemplate("Ball");
        template.Layer = Layers.Ball;
        template.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        BoxCollider2D collider = template.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(0.4f, 0.4f);
        collider.IsTrigger = true;
        template.AddComponent<Ball>();
        var poolHost = new GameObject("Balls");
        poolHost.SetActive(false);
        BallManager pool = poolHost.AddComponent<BallManager>();
        pool.config = config;
        pool.template = template.GetComponent<Ball>()!;
        poolHost.SetActive(true);

        bool[,] solid = new bool[Width + 2, Height + 2];
        for (int x = -1; x <= Width; x++)
        {
            for (int y = -1; y <= Height; y++)
            {
                bool wall = x < 0 || y < 0 || x == Width || y == Height;
                if (wall || ((x * 7) + (y * 13)) % 17 == 0)
                {
                    solid[x + 1, y + 1] = true;
                    var block = new GameObject("Block") { Layer = Layers.Block };
                    block.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    block.AddComponent<BoxCollider2D>();
                    block.AddComponent<Block>();
                }
            }
        }
        loop.Run(2);

        // Balls start on the middles of horizontal edges between two open cells, all on one collision clock.
        var random = new Random(7);
        balls = new Ball[count];
        paths = new Path[count];
        double launch = config.metronome.NextSubBeatClock(PhysicsManager.FixedClock, 0.5);
        for (int i = 0; i < count; i++)
        {
            int x;
            int y;
            do
            {
                x = random.Next(Width);
                y = 1 + random.Next(Height - 1);
            }
            while (solid[x + 1, y + 1] || solid[x + 1, y]);
            var from = new Vector2(x + 0.5f, y);
            var direction = new Vector2(random.Next(2) == 0 ? -1 : 1, random.Next(2) == 0 ? -1 : 1);
            Ball ball = pool.Get(from, ColorType.Red);
            ball.ChangeDirectionInit(from, launch, direction, adjustTrail: true);
            balls[i] = ball;
            paths[i] = new Path { origin = from, clock = launch, direction = direction };
        }
        return config;
    }

    private struct Path
    {
        public Vector2 origin;
        public double clock;
        public Vector2 direction;
    }
}
