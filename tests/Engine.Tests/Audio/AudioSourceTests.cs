using System;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Xunit;

namespace Tami.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly OfflineRig _rig = new();

    public AudioSourceTests()
    {
        Runtime.Reset();
        AudioSystem.Install(_rig.Engine);
    }

    public void Dispose()
    {
        Runtime.Reset();
        _rig.Dispose();
    }

    [Fact]
    public void PlayScheduledIsPlayingFromTheRequestUntilTheClipEnds()
    {
        AudioSource source = MakeSource(OfflineRig.Constant(300));
        source.PlayScheduled(0.01);
        Assert.True(source.IsPlaying);

        float[] output = _rig.RenderLeft(4);
        Assert.Equal(480, OfflineRig.FirstNonZero(output));
        Assert.Equal(779, OfflineRig.LastNonZero(output));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TimeSamplesChoosesTheStartAndReportsTheProgress()
    {
        var ramp = new float[4800];
        for (int i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i;
        }
        AudioSource source = MakeSource(AudioClip.Wrap("ramp", ramp, 1, 48000));
        source.TimeSamples = 1000;
        source.Play();
        float[] output = _rig.RenderLeft(2);
        Assert.Equal(1000f, output[0]);
        Assert.Equal(1512, source.TimeSamples);
        Assert.Equal(1512 / 48000f, source.Time, 6);
    }

    [Fact]
    public void ReschedulingHandsOverWithoutAGap()
    {
        AudioSource source = MakeSource(OfflineRig.Constant(48000));
        source.Loop = true;
        source.Play();
        _rig.RenderLeft(1);
        VoiceId first = source.Voice;

        // The old pass ends exactly where the new one begins.
        source.PlayScheduled(0.02);
        float[] output = _rig.RenderLeft(8);
        Assert.DoesNotContain(0f, output);
        Assert.False(_rig.Engine.IsAlive(first));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ASectionEnteredAgainWhileEndingStartsAtItsOffsetOnTheHandOver()
    {
        var ramp = new float[48000];
        for (int i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i + 1;
        }
        AudioSource source = MakeSource(AudioClip.Wrap("ramp", ramp, 1, 48000));
        source.Play();
        _rig.RenderLeft(1);
        source.SetScheduledEndTime(0.02);

        // The playing pass is not moved; the next one starts 2000 frames in, at the hand-over.
        source.TimeSamples = 2000;
        source.PlayScheduled(0.02);
        float[] output = _rig.RenderLeft(4);
        Assert.Equal(257f, output[0]);
        Assert.Equal(2001f, output[960 - 256]);
    }

    [Fact]
    public void DisablingStopsTheClipAndItsOneShots()
    {
        AudioSource source = MakeSource(OfflineRig.Constant(48000));
        source.Play();
        source.PlayOneShot(OfflineRig.Constant(48000, 0.5f));
        float[] both = _rig.RenderLeft(1);
        Assert.Equal(1.5f, both[0]);

        source.Enabled = false;
        _rig.RenderLeft(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(-1, OfflineRig.FirstNonZero(_rig.RenderLeft(1)));
    }

    [Fact]
    public void PlayOnAwakePlaysWhenEnabled()
    {
        var go = new GameObject("music");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = OfflineRig.Constant(1000);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    private static AudioSource MakeSource(AudioClip clip)
    {
        var source = new GameObject("sound").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }
}
