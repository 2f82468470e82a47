using System;
using System.Collections.Generic;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class SchedulingTests
{
    [Theory]
    // time, blocks rendered before the request
    [InlineData(0.1, 0)]
    [InlineData(0.100001, 0)] // rounds to the nearer frame
    [InlineData(256.0 / 48000, 0)] // exactly on a block boundary
    [InlineData(1000.5 / 48000, 2)] // half a frame rounds up
    [InlineData(0.25, 30)] // requested in the middle of the timeline, mid-block
    public void ScheduledStartLandsOnRoundedFrame(double time, int blocksBefore)
    {
        using var rig = new OfflineRig();
        var before = rig.RenderLeft(blocksBefore);
        rig.Engine.PlayScheduled(OfflineRig.Constant(48000), new VoiceStart(), time);
        float[] after = rig.RenderLeft(200);

        long expected = (long)Math.Round(time * 48000, MidpointRounding.AwayFromZero);
        Assert.Equal(-1, OfflineRig.FirstNonZero(before));
        Assert.Equal(expected, blocksBefore * 256 + OfflineRig.FirstNonZero(after));
        rig.Engine.Update();
        Assert.Equal(0, rig.Engine.LateStarts);
    }

    [Fact]
    public void StartInThePastPlaysAtOnceAndIsReportedLate()
    {
        using var rig = new OfflineRig();
        rig.RenderLeft(10);
        var events = new List<AudioEvent>();
        rig.Engine.EventRaised += events.Add;

        VoiceId voice = rig.Engine.PlayScheduled(OfflineRig.Constant(1000), new VoiceStart(), 0.01);
        float[] after = rig.RenderLeft(2);
        rig.Engine.Update();

        Assert.Equal(0, OfflineRig.FirstNonZero(after));
        AudioEvent late = Assert.Single(events, e => e.Kind == AudioEventKind.StartedLate);
        Assert.Equal(voice, late.Voice);
        Assert.Equal(10 * 256 - 480, late.Frames);
    }

    [Fact]
    public void PlayNowStartsAtTheNextBlockAndIsNotLate()
    {
        using var rig = new OfflineRig();
        rig.RenderLeft(3);
        rig.Engine.Play(OfflineRig.Constant(10), new VoiceStart());
        float[] after = rig.RenderLeft(1);
        rig.Engine.Update();
        Assert.Equal(0, OfflineRig.FirstNonZero(after));
        Assert.Equal(9, OfflineRig.LastNonZero(after));
        Assert.Equal(0, rig.Engine.LateStarts);
    }

    [Theory]
    [InlineData(0.0, 0.05)]
    [InlineData(0.0101, 0.0102)] // shorter than the fade
    public void ScheduledEndFadesOutAndFinishesOnItsFrame(double start, double end)
    {
        using var rig = new OfflineRig();
        VoiceId voice = rig.Engine.PlayScheduled(OfflineRig.Constant(48000), new VoiceStart(), start);
        rig.Engine.SetScheduledEnd(voice, end);
        float[] output = rig.RenderLeft(20);

        long startFrame = rig.Engine.ToFrame(start);
        long endFrame = rig.Engine.ToFrame(end);
        Assert.Equal(endFrame - 1, OfflineRig.LastNonZero(output));
        long fade = Math.Min(64, endFrame - startFrame);
        for (long f = startFrame; f < endFrame; f++)
        {
            float expected = f < endFrame - fade ? 1f : (endFrame - f) / (float)fade;
            Assert.Equal(expected, output[f], 5);
        }
        rig.Engine.Update();
        Assert.False(rig.Engine.IsAlive(voice));
    }

    [Fact]
    public void StoppedBeforeItsStartNeverSounds()
    {
        using var rig = new OfflineRig();
        VoiceId voice = rig.Engine.PlayScheduled(OfflineRig.Constant(100), new VoiceStart(), 0.05);
        rig.RenderLeft(2);
        Assert.True(rig.Engine.IsAlive(voice));
        Assert.False(rig.Engine.HasStarted(voice));
        rig.Engine.Stop(voice);
        Assert.Equal(-1, OfflineRig.FirstNonZero(rig.RenderLeft(20)));
        Assert.False(rig.Engine.IsAlive(voice));
    }

    [Fact]
    public void LoopingVoiceWrapsAndReportsItsPosition()
    {
        using var rig = new OfflineRig();
        var ramp = new float[100];
        for (int i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i + 1;
        }
        VoiceId voice = rig.Engine.Play(AudioClip.Wrap("ramp", ramp, 1, 48000), new VoiceStart { Loop = true, StartPosition = 40 });
        float[] output = rig.RenderLeft(2);
        Assert.Equal(41f, output[0]);
        Assert.Equal(1f, output[60]);
        Assert.Equal((40 + 512) % 100, rig.Engine.GetPosition(voice));
        Assert.True(rig.Engine.IsAlive(voice));
    }

    [Fact]
    public void PitchTwoPlaysAtDoubleSpeed()
    {
        using var rig = new OfflineRig();
        var ramp = new float[200];
        for (int i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i;
        }
        rig.Engine.Play(AudioClip.Wrap("ramp", ramp, 1, 48000), new VoiceStart { Pitch = 2f });
        float[] output = rig.RenderLeft(1);
        Assert.Equal(20f, output[10]);
        Assert.Equal(198f, output[99]);
        Assert.Equal(0f, output[100]);
    }

    [Fact]
    public void FramesFollowAnotherClipRate()
    {
        using var rig = new OfflineRig();
        // A 24 kHz clip plays each of its frames over two output frames, interpolated between.
        rig.Engine.Play(AudioClip.Wrap("slow", new float[] { 0f, 2f, 4f }, 1, 24000), new VoiceStart());
        float[] output = rig.RenderLeft(1);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, 2f, 0f }, output.AsSpan(0, 7).ToArray());
    }
}
