using System;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Support;

namespace Tami.Bench.Framework;

/// <summary>
/// Steady use of a delayed pool: every frame some objects are handed out and returned, and the
/// per-frame release frees those whose time has come. After warm-up a frame must allocate nothing.
/// </summary>
public sealed class PoolBench : IBench
{
    public string Name => "pools";

    public string Description => "delayed pool: get, put and per-frame release; time and bytes per frame";

    public void Run(string[] args)
    {
        Runtime.Reset();
        EngineLog.Enabled = false;
        var loop = new HeadlessLoop(1.0 / 60.0);
        GameObject template = GameObject.CreateTemplate("Bench Ball");
        template.AddComponent<BenchItem>();
        var host = new GameObject("Pool");
        host.SetActive(false);
        BenchPool pool = host.AddComponent<BenchPool>();
        pool.template = template.GetComponent<BenchItem>()!;
        host.SetActive(true);

        var inUse = new BenchItem[64];
        int perFrame = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 16;
        int frame = 0;
        void Frame(int _)
        {
            frame++;
            BenchPool.Clock = frame / 60.0;
            for (int i = 0; i < perFrame; i++)
            {
                int slot = (frame * perFrame + i) % inUse.Length;
                if (inUse[slot] is BenchItem returning)
                {
                    returning.releaseAt = BenchPool.Clock;
                    pool.Put(returning);
                }
                inUse[slot] = pool.Get(new BenchPool.Init(new Vector2(i, frame % 7)));
            }
            loop.Frame();
        }

        Measure.PerCall(600, Frame);
        (double us, double bytes) = Measure.PerCall(6000, Frame);
        Console.WriteLine($"{perFrame} gets and puts per frame, {pool.WaitingCount} waiting, {pool.FreeCount} free");
        Console.WriteLine($"frame: {us:0.0} us, allocated: {bytes:0.##} bytes per frame (over 6000 frames after 600 of warm-up)");
        Runtime.Reset();
        EngineLog.Enabled = true;
    }

    private sealed class BenchItem : PooledObject<BenchItem>
    {
        public double releaseAt;
    }

    private sealed class BenchPool : GameObjectDelayedPool<BenchPool, BenchItem, BenchPool.Init>
    {
        public static double Clock { get; set; }

        protected override double Time => Clock;

        protected override void Initialize(BenchItem pooled, Init initValues)
        {
            base.Initialize(pooled, initValues);
            pooled.Enabled = true;
        }

        protected override double PutDelayed(BenchItem poolObject)
        {
            poolObject.Enabled = false;
            return poolObject.releaseAt;
        }

        protected override bool Ended(BenchItem pooledObject) => true;

        public readonly record struct Init(Vector2 Position) : IPooledInitParameter
        {
            public Transform? Parent => null;
        }
    }
}
