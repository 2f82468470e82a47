using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class GradientTests
{
    private static Gradient RedToBlueFading(GradientMode mode = GradientMode.Blend) => new()
    {
        mode = mode,
        colorKeys = new[] { new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Blue, 0.8f) },
        alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 0.5f), new GradientAlphaKey(0f, 1f) },
    };

    [Theory]
    // Colour and alpha run on their own keys; outside the keys the end values hold.
    [InlineData(0.0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.2f, 1f, 0f, 0f, 0.8f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0.75f, 1f / 12f, 0f, 11f / 12f, 0.25f)]
    [InlineData(1.0f, 0f, 0f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    public void BlendsColourAndAlphaKeysSeparately(float t, float r, float g, float b, float a)
    {
        Color c = RedToBlueFading().Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void FixedModeHoldsEachKeyUntilTheNext()
    {
        Gradient g = RedToBlueFading(GradientMode.Fixed);
        Assert.Equal(Color.Red.WithAlpha(0.5f), g.Evaluate(0.79f));
        Assert.Equal(Color.Blue.WithAlpha(0f), g.Evaluate(1f));
    }

    [Fact]
    public void SetKeysCopiesAndSortsSoLaterEditsOfTheCallersArraysDoNotLeakIn()
    {
        var colors = new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f) };
        var alphas = new[] { new GradientAlphaKey(1f, 0f) };
        var g = new Gradient();
        g.SetKeys(colors, alphas);
        colors[0].color = Color.Green;

        Assert.Equal(Color.Red, g.Evaluate(0f));
        Assert.Equal(Color.Blue, g.Evaluate(1f));

        // Writing its own edited keys back keeps the arrays and the edit.
        GradientColorKey[] own = g.colorKeys;
        own[1].color = Color.Green;
        g.SetKeys(own, g.alphaKeys);
        Assert.Same(own, g.colorKeys);
        Assert.Equal(Color.Green, g.Evaluate(1f));
    }
}
