using System;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Timing;
using Xunit;

namespace Tami.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSystemTests : IDisposable
{
    private readonly AudioEngine _engine = new();

    public AudioSystemTests()
    {
        Runtime.Reset();
        _engine.SetDevice(new OfflineRenderer());
        AudioSystem.Install(_engine, followFrameClock: true);
    }

    public void Dispose()
    {
        Runtime.Reset();
        _engine.Dispose();
    }

    [Fact]
    public void HeadlessTheClockFollowsRealTimeInWholeBlocksNeverAhead()
    {
        double block = 256 / 48000.0;
        for (int frame = 1; frame <= 90; frame++)
        {
            Runtime.Tick(1 / 60.0);
            double dsp = AudioSystem.DspTime;
            Assert.InRange(Time.RealtimeSinceStartup - dsp, -1e-9, block);
            Assert.Equal(0, Math.IEEERemainder(dsp, block), 9);
        }

        AudioSystem.Paused = true;
        double paused = AudioSystem.DspTime;
        Runtime.Tick(0.5);
        Assert.Equal(paused, AudioSystem.DspTime);
        AudioSystem.Paused = false;
        Runtime.Tick(0.1);
        // Real time spent paused is not made up; what was left of a block before the pause is.
        Assert.InRange(AudioSystem.DspTime - paused, 0.1 - block, 0.1 + block);
    }

    [Fact]
    public void ResetThroughTheSystemRaisesTheConfigurationChange()
    {
        bool? raised = null;
        AudioSystem.ConfigurationChanged += OnChanged;
        try
        {
            Assert.True(AudioSystem.Reset(AudioSystem.GetConfiguration() with { SampleRate = 44100 }));
            Assert.False(raised);
            Assert.Equal(44100, AudioSystem.OutputSampleRate);
        }
        finally
        {
            AudioSystem.ConfigurationChanged -= OnChanged;
        }

        void OnChanged(bool deviceWasChanged) => raised = deviceWasChanged;
    }
}
