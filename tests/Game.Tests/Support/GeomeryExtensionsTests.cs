using System.Numerics;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class GeomeryExtensionsTests
{
    [Theory]
    [InlineData(1f, 2f, 1f, 2f)]
    [InlineData(3f, -2f, -2f, 3f)]
    [InlineData(-0.5f, -0.5f, -0.5f, -0.5f)]
    public void MinAndMaxPickTheComponents(float x, float y, float min, float max)
    {
        var v = new Vector2(x, y);
        Assert.Equal(min, v.Min());
        Assert.Equal(max, v.Max());
    }

    [Fact]
    public void AbsIsPerComponent() => Assert.Equal(new Vector2(1.5f, 2f), new Vector2(-1.5f, 2f).Abs());

    [Theory]
    [InlineData(0f, -0.5f, 1f, -1f)] // zero counts as positive
    [InlineData(-0f, 3f, 1f, 1f)]
    [InlineData(-1e-30f, 1e-30f, -1f, 1f)]
    public void SignNeverGivesZero(float x, float y, float sx, float sy) =>
        Assert.Equal(new Vector2(sx, sy), new Vector2(x, y).Sign());

    [Theory]
    [InlineData(0.15f, -0.2f, 0f, -1f)] // the tolerance itself counts as zero
    [InlineData(-0.15f, 0.16f, 0f, 1f)]
    [InlineData(0f, -0.1f, 0f, 0f)]
    [InlineData(2f, -2f, 1f, -1f)]
    public void SignWithToleranceIsZeroInsideTheBand(float x, float y, float sx, float sy) =>
        Assert.Equal(new Vector2(sx, sy), new Vector2(x, y).Sign(0.15f));
}
