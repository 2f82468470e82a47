using System;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class MixerTests
{
    [Fact]
    public void GroupVolumesMultiplyDownTheTreeAndRampAcrossOneBlock()
    {
        using var rig = new OfflineRig();
        var mixer = new AudioMixer("Main", masterVolumeDb: Decibels.FromGain(0.5f));
        AudioMixerGroup music = mixer.AddGroup("Music", volumeDb: Decibels.FromGain(0.5f));
        rig.Engine.AddMixer(mixer);
        rig.Engine.Play(OfflineRig.Constant(48000), new VoiceStart { Group = music });

        float[] first = rig.RenderLeft(1);
        Assert.Equal(0.25f, first[0], 5);
        Assert.Equal(0.25f, first[255], 5);

        // A new volume is reached across the next block, without a step.
        music.VolumeDb = 0f;
        float[] ramp = rig.RenderLeft(2);
        Assert.Equal(0.25f, ramp[0], 5);
        Assert.True(ramp[128] > 0.3f && ramp[128] < 0.45f);
        Assert.Equal(0.5f, ramp[256], 5);
    }

    [Fact]
    public void ExposedParametersOverrideAndClear()
    {
        var mixer = new AudioMixer("Main");
        AudioMixerGroup music = mixer.AddGroup("Music", volumeDb: -6f);
        mixer.ExposeVolume("Music Volume", music);

        Assert.True(mixer.GetFloat("Music Volume", out float authored));
        Assert.Equal(-6f, authored);
        Assert.True(mixer.SetFloat("Music Volume", -80f));
        Assert.True(mixer.GetFloat("Music Volume", out float muted));
        Assert.Equal(-80f, muted);
        Assert.Equal(0f, music.TargetGain);
        Assert.True(mixer.ClearFloat("Music Volume"));
        Assert.True(mixer.GetFloat("Music Volume", out float cleared));
        Assert.Equal(-6f, cleared);

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.False(mixer.ClearFloat("Nope"));
    }

    [Fact]
    public void BeyondTheVoiceLimitTheQuietestAreVirtualYetKeepTheirPlace()
    {
        using var rig = new OfflineRig(AudioConfiguration.Default with { RealVoices = 2, VirtualVoices = 8 });
        var voices = new VoiceId[4];
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = rig.Engine.Play(OfflineRig.Constant(1000), new VoiceStart { Volume = 0.1f * (i + 1) });
        }
        float[] output = rig.RenderLeft(1);

        Assert.Equal(0.7f, output[0], 5);
        Assert.True(rig.Engine.IsVirtual(voices[0]));
        Assert.True(rig.Engine.IsVirtual(voices[1]));
        Assert.False(rig.Engine.IsVirtual(voices[3]));
        Assert.Equal(256, rig.Engine.GetPosition(voices[0]));

        // Virtual voices end when their clip would have ended.
        rig.RenderLeft(2);
        Assert.True(rig.Engine.IsAlive(voices[0]));
        rig.RenderLeft(1);
        Assert.False(rig.Engine.IsAlive(voices[0]));
        Assert.False(rig.Engine.IsAlive(voices[3]));
    }

    [Fact]
    public void AHitBeyondTheInstanceLimitFadesTheOldestOutFromItsOwnStart()
    {
        using var rig = new OfflineRig();
        AudioClip ring = OfflineRig.Constant(48000, 0.2f);
        var limited = new VoiceStart { MaxInstances = 2 };
        VoiceId first = rig.Engine.PlayScheduled(ring, limited, 0);
        rig.Engine.PlayScheduled(ring, limited, 1000 / 48000.0);
        rig.Engine.PlayScheduled(ring, limited, 2000 / 48000.0);
        // Another clip is not counted with them.
        rig.Engine.PlayScheduled(OfflineRig.Constant(48000, 0.1f), limited, 0);
        float[] left = rig.RenderLeft(16);

        Assert.Equal(0.5f, left[1999], 5);
        Assert.Equal(0.7f, left[2000], 5);
        Assert.Equal(0.5f, left[2500], 5);
        float largestStep = 0f;
        for (int i = 2001; i < 4000; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(left[i] - left[i - 1]));
        }
        // The new hit's own step, then no more than an even fade of the old one.
        Assert.True(largestStep < 0.2f / 300, $"step {largestStep}");
        Assert.False(rig.Engine.IsAlive(first));
    }

    [Fact]
    public void AVoiceThatLosesItsRealVoiceFadesOutAndFadesInWhenItGetsOneBack()
    {
        using var rig = new OfflineRig(AudioConfiguration.Default with { RealVoices = 1, VirtualVoices = 4 });
        rig.Engine.Play(Stereo(48000, _ => 0.2f), new VoiceStart { Loop = true });
        rig.Engine.PlayScheduled(Stereo(1000, _ => 0.5f), new VoiceStart(), 512 / 48000.0);
        float[] left = rig.RenderLeft(8);

        Assert.Equal(0.2f, left[511], 6);
        Assert.Equal(0.5f + (0.2f * 63 / 64), left[512], 5);
        Assert.Equal(0.5f, left[600], 6);
        // The loud voice ends in the block of 1280; from the next block the quiet one rises again.
        Assert.Equal(0.2f / 64, left[1536], 5);
        Assert.Equal(0.2f, left[1600], 6);
        for (int i = 513; i < 576; i++)
        {
            Assert.InRange(left[i - 1] - left[i], 0f, (0.2f / 64) + 1e-6f);
        }
        Assert.Equal(1, rig.Engine.VoicesFadedToVirtual);
    }

    [Fact]
    public void AStereoClipInStepWithTheOutputIsAddedSampleForSampleAtItsGain()
    {
        using var rig = new OfflineRig();
        AudioClip clip = Stereo(1000, i => MathF.Sin(i * 0.37f));
        rig.Engine.PlayScheduled(clip, new VoiceStart { Volume = 0.5f }, 100 / 48000.0);
        var output = new float[rig.Block * 2 * 6];
        rig.Renderer.Render(output);
        var data = new float[2000];
        clip.GetData(data, 0);

        Assert.Equal(0f, output[199]);
        for (int i = 0; i < data.Length; i++)
        {
            Assert.Equal(data[i] * 0.5f, output[200 + i]);
        }
        Assert.Equal(0f, output[2200]);
    }

    /// <summary>A stereo clip whose interleaved sample i is <paramref name="sample"/>(i).</summary>
    private static AudioClip Stereo(int frames, Func<int, float> sample)
    {
        var data = new float[frames * 2];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = sample(i);
        }
        return AudioClip.Wrap("stereo", data, 2, 48000);
    }

    [Fact]
    public void WhenEverySlotIsTakenANewVoiceIsDropped()
    {
        using var rig = new OfflineRig(AudioConfiguration.Default with { RealVoices = 1, VirtualVoices = 2 });
        rig.Engine.Play(OfflineRig.Constant(1000), new VoiceStart());
        rig.Engine.Play(OfflineRig.Constant(1000), new VoiceStart());
        Assert.True(rig.Engine.Play(OfflineRig.Constant(1000), new VoiceStart()).IsNone);
        Assert.Equal(1, rig.Engine.DroppedVoices);
    }

    [Fact]
    public void PauseHoldsTheClockAndTheVoicesAndSendsSilence()
    {
        using var rig = new OfflineRig();
        rig.Engine.PlayScheduled(OfflineRig.Constant(48000), new VoiceStart(), 0.02);
        rig.RenderLeft(2);
        double before = rig.Engine.DspTime;

        rig.Engine.Paused = true;
        float[] paused = rig.RenderLeft(20);
        Assert.Equal(-1, OfflineRig.FirstNonZero(paused));
        Assert.Equal(before, rig.Engine.DspTime);

        rig.Engine.Paused = false;
        float[] resumed = rig.RenderLeft(4);
        // The start lands on its frame of the audio timeline, which stood still while paused.
        Assert.Equal(rig.Engine.ToFrame(0.02) - 512, OfflineRig.FirstNonZero(resumed));
    }

    [Fact]
    public void ResetKeepsTheClockContinuousAndEndsEveryVoice()
    {
        using var rig = new OfflineRig();
        VoiceId voice = rig.Engine.Play(OfflineRig.Constant(480000), new VoiceStart());
        rig.RenderLeft(100);
        double before = rig.Engine.DspTime;
        bool? changed = null;
        rig.Engine.ConfigurationChanged += deviceChanged => changed = deviceChanged;

        rig.Engine.Reset(rig.Engine.Configuration with { SampleRate = 44100, BlockSize = 512 });

        Assert.False(changed);
        Assert.Equal(before, rig.Engine.DspTime);
        Assert.False(rig.Engine.IsAlive(voice));
        Assert.Equal(44100, rig.Engine.SampleRate);

        // Time keeps running from there at the new rate, and scheduling follows it.
        double at = before + 0.1;
        rig.Engine.PlayScheduled(OfflineRig.Constant(100, rate: 44100), new VoiceStart(), at);
        float[] after = new float[20 * 512 * 2];
        rig.Renderer.Render(after);
        int first = Array.FindIndex(after, s => s != 0f) / 2;
        Assert.Equal(4410, first);
        Assert.Equal(before + 20 * 512 / 44100.0, rig.Engine.DspTime, 12);
    }
}
