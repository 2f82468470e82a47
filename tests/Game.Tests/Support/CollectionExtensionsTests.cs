using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class CollectionExtensionsTests : RuntimeTest
{
    [Fact]
    public void FindClosestMeasuresIn3DAndTheFirstWinsATie()
    {
        Transform origin = new GameObject("origin").Transform;
        Probe far = Make(new Vector3(0f, 2f, 0f));
        Probe deep = Make(new Vector3(1f, 0f, 5f)); // nearest in the plane, not in 3D
        Probe first = Make(new Vector3(-1f, 1f, 0f));
        Probe tied = Make(new Vector3(1f, -1f, 0f));

        Assert.Same(first, origin.FindClosest(new[] { far, deep, first, tied }));
        Assert.Same(tied, origin.FindClosest(new[] { far, tied, first }));
        Assert.Null(origin.FindClosest(Array.Empty<Probe>()));
    }

    private static Probe Make(Vector3 position)
    {
        var go = new GameObject("probe");
        go.Transform.Position = position;
        return go.AddComponent<Probe>();
    }

    private sealed class Probe : Behaviour
    {
    }
}
