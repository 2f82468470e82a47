using Tami.Desktop.Audio;
using Xunit;

namespace Tami.Desktop.Tests.Audio;

public sealed class DeviceAttributesTests
{
    [Theory]
    [InlineData(48000, 128, 375, 128)]
    [InlineData(48000, 256, 188, 256)]
    [InlineData(44100, 128, 345, 128)]
    [InlineData(48000, 960, 50, 960)]
    public void TheRefreshAskedForNeverMakesAnUpdateLongerThanThePeriod(int rate, int period, int refresh, int update)
    {
        Assert.Equal(new[] { DeviceAttributes.Frequency, rate, DeviceAttributes.Refresh, refresh, 0 }, DeviceAttributes.Build(rate, period));
        Assert.Equal(update, DeviceAttributes.UpdateFrames(rate, refresh, fallback: 256));
    }

    [Fact]
    public void WithoutAPeriodOnlyTheRateIsAskedForAndAnUnknownRefreshFallsBackToTheBlock()
    {
        Assert.Equal(new[] { DeviceAttributes.Frequency, 48000, 0 }, DeviceAttributes.Build(48000, 0));
        Assert.Equal(256, DeviceAttributes.UpdateFrames(48000, 0, fallback: 256));
    }
}
