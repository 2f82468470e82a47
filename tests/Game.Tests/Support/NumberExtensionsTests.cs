using System.Numerics;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class NumberExtensionsTests
{
    [Theory]
    [InlineData(2f, 2.5f, 0.5f, true)] // the bound itself is within
    [InlineData(2.5f, 2f, 0.4f, false)]
    // |1.0 − 1.1| in floats is 0.10000002, just above 0.1f.
    [InlineData(1.0f, 1.1f, 0.1f, false)]
    // The exact difference 1.00000001 exceeds 1, but the float subtraction rounds it to 1.
    [InlineData(1f, -1e-8f, 1f, true)]
    public void FloatsCompareOnTheFloatDifference(float compare, float to, float tolerance, bool expected) =>
        Assert.Equal(expected, compare.EqualsTolerance(to, tolerance));

    [Theory]
    [InlineData(1f, 2f, 1.05f, 2.05f, true)]
    [InlineData(1f, 2f, 1.05f, 2.2f, false)]
    [InlineData(1f, 2f, 1.2f, 2.05f, false)]
    public void VectorsNeedBothComponentsWithinTolerance(float x1, float y1, float x2, float y2, bool expected) =>
        Assert.Equal(expected, new Vector2(x1, y1).EqualsTolerance(new Vector2(x2, y2), 0.1f));

    public static TheoryData<Quaternion, Quaternion, bool> QuaternionCases => new()
    {
        { Quaternion.Identity, Quaternion.Identity, true },
        // q and −q are the same rotation.
        { Quaternion.Identity, new Quaternion(0f, 0f, 0f, -1f), true },
        // A dot of exactly 1 − tolerance is not enough: the test is strict.
        { Quaternion.Identity, new Quaternion(0f, 0f, 0.14106736f, 0.99f), false },
        // Summed left to right in floats this dot is exactly 0.99f; compared in doubles, or grouped
        // differently, it lands just above and would wrongly match.
        {
            new Quaternion(-0.052219387f, 0f, -0.24695955f, 0.9690258f),
            new Quaternion(-0.015665928f, 0f, -0.102137946f, 0.9947702f),
            false
        },
    };

    [Theory]
    [MemberData(nameof(QuaternionCases))]
    public void QuaternionsCompareOnTheAbsoluteDotProduct(Quaternion q1, Quaternion q2, bool expected) =>
        Assert.Equal(expected, q1.EqualsTolerance(q2, 0.01f));

    [Theory]
    [InlineData(2f, 1f, 3f, true)]
    [InlineData(2f, 3f, 1f, true)] // bounds in either order
    [InlineData(1f, 1f, 3f, true)]
    [InlineData(3f, 3f, 1f, true)]
    [InlineData(0.5f, 1f, 3f, false)]
    [InlineData(3.5f, 3f, 1f, false)]
    public void IsBetweenIsInclusiveWithBoundsInEitherOrder(float value, float lower, float upper, bool expected) =>
        Assert.Equal(expected, value.IsBetween(lower, upper));

    [Theory]
    [InlineData(5, 4, 1)]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(-1, 4, 3)]
    [InlineData(-5, 4, 3)]
    [InlineData(-4, 4, 4)] // a negative exact multiple gives mod, not 0
    [InlineData(-3, 5, 2)]
    public void WrapAddsModOnlyForNegativeNumbers(int number, int mod, int expected) =>
        Assert.Equal(expected, number.Wrap(mod));

    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(1.5f, 4f)]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    public void LerpClampsTheFraction(float t, float expected) =>
        Assert.Equal(expected, new Vector2(2f, 4f).Lerp(t));
}
