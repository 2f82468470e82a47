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
/// Balls bouncing on a walled board of plain blocks, run through the real frame loop on an audio
/// clock that moves in blocks. First 500 balls for a minute at 50 frames a second: the cost of a
/// physics step and the bytes a frame allocates after warm-up. Then fewer balls on a denser board
/// until each has bounced 1,000 times, at several frame rates, with uneven frames and with stalls:
/// after every frame each ball is compared with its <see cref="GridPath"/>, a reference worked out
/// from the grid alone. A frame in which a ball is off its path by more than a thousandth of a unit
/// (a ball drawn past a turn) counts as a lag frame.
/// </summary>
public sealed class BoardBench : IBench
{
    private const int Width = 40;
    private const int Height = 24;
    private const int BlockSamples = 256;
    private const double LagTolerance = 1e-3;

    private bool[,] _solid = new bool[1, 1];

    public string Name => "board";

    public string Description => "balls bouncing on a board: cost per physics step, bytes per frame, largest distance from an independent reference path at several frame rates, uneven frames and stalls";

    /// <param name="args">Optional number of balls (default 500) and seconds of play (default 60) of the cost run, and bounces per ball (default 1000) of the path runs.</param>
    public void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        int bounces = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        EngineLog.Enabled = false;
        try
        {
            RunCost(count, seconds);
            Console.WriteLine();
            Console.WriteLine($"path against the reference, 50 balls, until each has bounced {bounces} times (physics step {Time.FixedDeltaTime * 1000:F0} ms):");
            Console.WriteLine($"{"frames",-34} {"frames run",10} {"game s",8} {"bounces",9} {"min/ball",8} {"max error",10} {"lag frames",10}");
            RunPath("30 fps", 50, bounces, 5, _ => 1.0 / 30);
            RunPath("60 fps", 50, bounces, 5, _ => 1.0 / 60);
            RunPath("144 fps", 50, bounces, 5, _ => 1.0 / 144);
            var uneven = new Random(11);
            RunPath("uneven, 2 to 50 ms", 50, bounces, 5, _ => 0.002 + (uneven.NextDouble() * 0.048));
            // A stall of 0.5, 1 or 2 s about every 3 s of 60 fps play.
            double[] stalls = { 0.5, 1.0, 2.0 };
            RunPath("60 fps, a 0.5/1/2 s stall every 3 s", 50, bounces, 5, f => f % 180 == 179 ? stalls[(f / 180) % 3] : 1.0 / 60);
        }
        finally
        {
            Runtime.Reset();
            AudioSystem.InstallClock();
            EngineLog.Enabled = true;
        }
    }

    private void RunCost(int count, double seconds)
    {
        const double frame = 0.02;
        Board board = Build(count, 17);
        for (int i = 0; i < 1500; i++)
        {
            // Warm-up: pools, grids and contact lists reach their working sizes, which takes a while
            // for the largest number of contacts that begin or end in one step.
            board.Frame(frame);
            board.Compare();
        }

        int frames = (int)(seconds / frame);
        long ticks = 0;
        long worstTicks = 0;
        long bytes = 0;
        double startClock = PhysicsManager.FixedClock;
        long startBounces = board.Bounces;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int f = 0; f < frames; f++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            board.Frame(frame);
            long dt = Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            ticks += dt;
            worstTicks = Math.Max(worstTicks, dt);
            board.Compare();
        }
        double steps = (PhysicsManager.FixedClock - startClock) / (double)Time.FixedDeltaTime;
        double usPerStep = (double)ticks / Stopwatch.Frequency * 1e6 / steps;
        Console.WriteLine($"cost: {board.Alive}/{count} balls alive, {frames} frames of {frame * 1000:F0} ms, {steps / frames:F2} physics steps a frame, {board.Bounces - startBounces} bounces");
        Console.WriteLine($"{"us/step",9} {"worst us",9} {"ns/ball",8} {"bytes/frame",12} {"max error",10} {"lag frames",10}");
        Console.WriteLine($"{usPerStep,9:F1} {(double)worstTicks / Stopwatch.Frequency * 1e6,9:F1} {usPerStep * 1000 / count,8:F1} {(double)bytes / frames,12:F1} {board.WorstError,10:E2} {board.LagFrames,10}");
    }

    private void RunPath(string name, int count, int bounces, int every, Func<int, double> frameLength)
    {
        Board board = Build(count, every);
        double start = PhysicsManager.FixedClock;
        int frames = 0;
        while (board.FewestBounces < bounces)
        {
            board.Frame(frameLength(frames++));
            board.Compare();
        }
        Console.WriteLine($"{name,-34} {frames,10} {PhysicsManager.FixedClock - start,8:F0} {board.Bounces,9} {board.FewestBounces,8} {board.WorstError,10:E2} {board.LagFrames,10}");
    }

    /// <summary>Walls around the board and a block on every cell where (7x + 13y) mod <paramref name="every"/> is 0.</summary>
    private Board Build(int count, int every)
    {
        Runtime.Settings = new ContentLoader(ContentLoader.FindRoot()).LoadProjectSettings(out _);
        Runtime.Reset();
        var audio = new SteppedAudioTime(48000, BlockSamples);
        AudioTime.Source = audio;
        var loop = new HeadlessLoop();
        var config = DataAsset.Create<RhythmConfig>();
        // Long-lived balls, so that all of them stay on the board for the whole run.
        config.lifeTimeInBeats = 1_000_000;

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

        _solid = new bool[Width + 2, Height + 2];
        for (int x = -1; x <= Width; x++)
        {
            for (int y = -1; y <= Height; y++)
            {
                bool wall = x < 0 || y < 0 || x == Width || y == Height;
                if (wall || ((x * 7) + (y * 13)) % every == 0)
                {
                    _solid[x + 1, y + 1] = true;
                    var block = new GameObject("Block") { Layer = Layers.Block };
                    block.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    block.AddComponent<BoxCollider2D>();
                    block.AddComponent<Block>();
                }
            }
        }
        var board = new Board(loop, audio, count, Solid);
        board.Frame(0.02);
        board.Frame(0.02);

        // Balls start on the middles of horizontal edges between two open cells, all on one collision clock.
        var random = new Random(7);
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
            while (Solid(x, y) || Solid(x, y - 1));
            var from = new Vector2(x + 0.5f, y);
            var direction = new Vector2(random.Next(2) == 0 ? -1 : 1, random.Next(2) == 0 ? -1 : 1);
            Ball ball = pool.Get(from, ColorType.Red);
            ball.ChangeDirectionInit(from, launch, direction, adjustTrail: true);
            board.Add(i, ball, new GridPath(from, launch, direction, config.Speed));
        }
        return board;
    }

    private bool Solid(int x, int y) => _solid[x + 1, y + 1];

    /// <summary>The running board: its frames on the block-stepped audio clock, its balls and their reference paths.</summary>
    private sealed class Board
    {
        private readonly HeadlessLoop _loop;
        private readonly SteppedAudioTime _audio;
        private readonly Func<int, int, bool> _solid;
        private readonly Ball[] _balls;
        private readonly GridPath[] _paths;
        private double _heard;

        public Board(HeadlessLoop loop, SteppedAudioTime audio, int count, Func<int, int, bool> solid)
        {
            _loop = loop;
            _audio = audio;
            _solid = solid;
            _balls = new Ball[count];
            _paths = new GridPath[count];
        }

        public double WorstError { get; private set; }

        public long LagFrames { get; private set; }

        public long Bounces { get; private set; }

        public long FewestBounces { get; private set; }

        public int Alive
        {
            get
            {
                int alive = 0;
                for (int i = 0; i < _balls.Length; i++)
                {
                    alive += _balls[i].Enabled ? 1 : 0;
                }
                return alive;
            }
        }

        public void Add(int i, Ball ball, GridPath path)
        {
            _balls[i] = ball;
            _paths[i] = path;
        }

        /// <summary>
        /// The audio clock has moved on by <paramref name="seconds"/> (in whole blocks, the rest carried)
        /// when the frame starts, as it has after a frame of that length or a stall.
        /// </summary>
        public void Frame(double seconds)
        {
            _heard += seconds;
            _audio.AdvanceBlocks((int)((_heard - _audio.DspTime) * _audio.OutputSampleRate / BlockSamples));
            _loop.FrameTime = seconds;
            _loop.Frame();
        }

        /// <summary>Every ball against its path at the clock the balls were placed for.</summary>
        public void Compare()
        {
            double now = PhysicsManager.FixedClock;
            double worst = 0;
            long bounces = 0;
            long fewest = long.MaxValue;
            for (int i = 0; i < _balls.Length; i++)
            {
                ref GridPath path = ref _paths[i];
                path.AdvanceTo(now, _solid);
                worst = Math.Max(worst, path.ErrorAt(now, _balls[i].Transform.Position));
                bounces += path.Bounces;
                fewest = Math.Min(fewest, path.Bounces);
            }
            WorstError = Math.Max(WorstError, worst);
            LagFrames += worst > LagTolerance ? 1 : 0;
            Bounces = bounces;
            FewestBounces = fewest;
        }
    }
}
