using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Presentation;
using Xunit;

namespace Tami.Game.Tests.Presentation;

public sealed class TrailTests : RuntimeTest
{
    [Fact]
    public void ACutAtTheEndPutsTheTwoNewestPointsOnTheSplitPoint()
    {
        (Trail trail, TrailRenderer renderer) = Make();
        for (int i = 0; i < 10; i++)
        {
            renderer.AddPosition(new Vector3(i, i, 2f + i));
        }
        trail.AdjustEnd(new Vector2(20, 21), cut: true);
        Assert.Equal(new Vector3(20, 21, 11 - 0.5f), renderer.GetPosition(9));
        Assert.Equal(new Vector3(20, 21, 11), renderer.GetPosition(8));

        trail.AdjustEnd(new Vector2(5, 5), cut: false);
        Assert.Equal(new Vector3(5, 5, 10.5f), renderer.GetPosition(9));
        Assert.Equal(new Vector3(20, 21, 11), renderer.GetPosition(8));
    }

    [Fact]
    public void AStartCorrectionWaitsUntilTheRibbonHasTwoPoints()
    {
        (Trail trail, TrailRenderer renderer) = Make();
        trail.AdjustEnd(new Vector2(1, 1), cut: true);
        Assert.Equal(0, renderer.PositionCount);
        trail.AdjustStart(new Vector2(3, 4));
        renderer.AddPosition(new Vector3(0, 0, 0));
        Loop.Run(1);
        Assert.Equal(new Vector3(0, 0, 0), renderer.GetPosition(0));
        renderer.AddPosition(new Vector3(1, 0, 0));
        Loop.Run(1);
        Assert.Equal(new Vector3(3, 4, -0.5f), renderer.GetPosition(0));
        Assert.Equal(new Vector3(3, 4, 0), renderer.GetPosition(1));
    }

    [Fact]
    public void AfterAColourChangeTheAlphaBlendsFromOpaqueToTheAuthoredValue()
    {
        (Trail trail, TrailRenderer renderer) = Make(r =>
        {
            r.time = 0.5f;
            r.colorGradient.SetKeys(r.colorGradient.colorKeys, new[] { new GradientAlphaKey(0.2f, 0), new GradientAlphaKey(0.2f, 1) });
        });
        trail.Color = Tami.Game.Grid.ColorType.Red;
        Assert.Equal(0.5f, trail.Duration);
        double set = Time.FrameTimeAsDouble;
        Loop.RunUntil(() => Time.FrameTimeAsDouble - set >= 0.25 - 1e-6, 100);
        Assert.Equal(0.6f, renderer.colorGradient.alphaKeys[0].alpha, 1);
        Loop.RunFor(0.5);
        Assert.Equal(0.2f, renderer.colorGradient.alphaKeys[0].alpha, 3);
    }

    private static (Trail, TrailRenderer) Make(System.Action<TrailRenderer>? author = null)
    {
        var go = new GameObject("trail");
        TrailRenderer renderer = go.AddComponent<TrailRenderer>();
        renderer.emitting = false;
        author?.Invoke(renderer);
        Trail trail = go.AddComponent<Trail>();
        return (trail, renderer);
    }
}
