using System.Numerics;
using Tami.Engine.Objects;
using Tami.Game.Support;

namespace Tami.Game.Tests.Fixtures;

/// <summary>A delayed pool on a clock the test sets.</summary>
public sealed class ProbeBallPool : GameObjectDelayedPool<ProbeBallPool, ProbeBall, ProbeBallPool.Init>
{
    public LifecycleProbe? probes;

    public static double Clock { get; set; }

    protected override double Time => Clock;

    public ProbeBall Get(Vector2 position) => Get(new Init(position));

    protected override void Initialize(ProbeBall pooled, Init initValues)
    {
        base.Initialize(pooled, initValues);
        pooled.initializations++;
        pooled.Enabled = true;
    }

    protected override double PutDelayed(ProbeBall poolObject) => poolObject.releaseAt;

    protected override bool Ended(ProbeBall pooledObject) => pooledObject.finished;

    public readonly record struct Init(Vector2 Position) : IPooledInitParameter
    {
        public Transform? Parent => null;
    }
}
