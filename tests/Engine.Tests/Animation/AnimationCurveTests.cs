using Tami.Engine.Animation;
using Xunit;

namespace Tami.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void EaseInOutHoldsTheEndsAndIsSymmetric(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Fact]
    public void EaseInOutStartsSlowerThanLinear()
    {
        Assert.True(AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.1f) < 0.1f);
        Assert.Equal(0.1f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(0.1f), 5);
    }

    [Fact]
    public void HermiteSegmentsUseTheKeysTangents()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(3, curve.Length);
        Assert.Equal(2f, curve.Duration);
        // Segment 0..1 with out-tangent 2 and in-tangent 0 at t = 0.5: h00*0 + h10*1*2 + h01*1.
        Assert.Equal((0.125f * 2f) + 0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(1.5f), 5);
        Assert.Equal(5f, AnimationCurve.Constant(0, 1, 5).Evaluate(0.3f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }
}
