using Tami.Engine.Audio;
using Tami.Engine.Audio.Synthesis;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class DecibelsTests
{
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(-6.0206, 0.5)]
    [InlineData(-79.9, 1.0116e-4)]
    [InlineData(-80.0, 0.0)]
    [InlineData(-200.0, 0.0)]
    public void LevelsAtOrBelowTheFloorAreSilenceInBothPrecisions(double decibels, double gain)
    {
        Assert.Equal(gain, Decibels.ToGain(decibels), 4);
        Assert.Equal((float)gain, Decibels.ToGain((float)decibels), 4);
    }

    [Theory]
    [InlineData(0.0, -80.0)]
    [InlineData(1e-6, -80.0)]
    [InlineData(0.5, -6.0206)]
    public void SilenceAndNearSilenceReadBackAsTheFloor(double gain, double decibels)
    {
        Assert.Equal(decibels, Decibels.FromGain(gain), 3);
        Assert.Equal((float)decibels, Decibels.FromGain((float)gain), 3);
    }

    [Fact]
    public void ALayerAtTheFloorRendersNothing()
    {
        SoundRecipe recipe = SoundRecipeReader.Parse("length: 0.1\nlayers:\n  - { wave: square, gain: -80 }\n  - { wave: saw, gain: -80 }\n", "floor.yaml", "floor");
        var samples = new float[4800 * 2];
        Synthesizer.Render(recipe, 48000).GetData(samples, 0);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }
}
