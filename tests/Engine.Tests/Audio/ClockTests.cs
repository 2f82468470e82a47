using System.Diagnostics;
using System.Threading;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class ClockTests
{
    [Fact]
    public void TheNullDeviceRunsTheClockInRealTimeAndReadingsStayConsistent()
    {
        using var engine = new AudioEngine();
        engine.SetDevice(new NullAudioDevice());
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (watch.ElapsedMilliseconds < 300)
        {
            AudioClockReading r = engine.ReadClock();
            // A torn read would mix fields of two blocks.
            Assert.Equal(r.HeardFrame / 48000.0, r.DspTime, 12);
            Assert.True(r.DspTime >= last);
            last = r.DspTime;
            Thread.SpinWait(50);
        }
        Assert.InRange(last, 0.15, 0.45);
        Assert.InRange(engine.ReadClock().LatencyFrames, 2 * 256, 4 * 256);
    }
}
