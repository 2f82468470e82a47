using System.Numerics;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class RandomExtensionsTests
{
    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(4f, 2f)]
    [InlineData(-1f, -1f)]
    public void RandomStaysInTheRangeAndRepeatsWithTheSameSeed(float a, float b)
    {
        System.Random saved = RandomExtensions.Source;
        try
        {
            var range = new Vector2(a, b);
            var draws = new float[200];
            RandomExtensions.Source = new System.Random(7);
            for (int i = 0; i < draws.Length; i++)
            {
                draws[i] = range.Random();
                Assert.InRange(draws[i], System.MathF.Min(a, b), System.MathF.Max(a, b));
            }
            RandomExtensions.Source = new System.Random(7);
            Assert.Equal(draws[0], range.Random());
        }
        finally
        {
            RandomExtensions.Source = saved;
        }
    }
}
