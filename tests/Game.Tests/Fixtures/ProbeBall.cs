using Tami.Game.Support;

namespace Tami.Game.Tests.Fixtures;

/// <summary>A pooled object that says when it may be released.</summary>
public sealed class ProbeBall : PooledObject<ProbeBall>
{
    public bool finished = true;

    public int initializations;

    public double releaseAt;
}
