using System;
using System.Threading;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

/// <summary>What a voice sounds like at the output: its channels, its gain while it changes and ends, and who may stop it.</summary>
/// <remarks>Levels stay at or below a quarter of full scale, so an output stage that only touches peaks leaves them alone.</remarks>
public sealed class VoiceOutputTests
{
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, true, 0.5f)] // every other output frame lies between two clip frames
    public void AStereoClipKeepsEachChannelOnItsOwnSideThroughTheGroups(float pitch, bool nested, float volume)
    {
        using var rig = new OfflineRig();
        var mixer = new AudioMixer("Main", masterVolumeDb: Decibels.FromGain(0.5f));
        // One bus or two between the voice and the output: a fault repeated on every bus would cancel out over two.
        AudioMixerGroup effects = mixer.AddGroup("Effects");
        rig.Engine.AddMixer(mixer);

        // The left channel rises from zero, the right one is negative and falls: a copied, swapped or
        // inverted channel differs from it on every frame.
        const int frames = 4096;
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            data[2 * i] = Left(i);
            data[(2 * i) + 1] = Right(i);
        }
        rig.Engine.Play(AudioClip.Wrap("stereo", data, 2, 48000), new VoiceStart { Group = nested ? effects : mixer.Master, Pitch = pitch, Volume = volume });

        var output = new float[8 * rig.Block * 2];
        rig.Renderer.Render(output);
        for (int k = 0; k < output.Length / 2; k++)
        {
            double at = k * (double)pitch;
            Assert.Equal(0.5f * volume * Left(at), output[2 * k], 1e-5f);
            Assert.Equal(0.5f * volume * Right(at), output[(2 * k) + 1], 1e-5f);
        }

        static float Left(double i) => (float)(0.4 * i / frames);

        static float Right(double i) => (float)(-0.1 - (0.3 * i / frames));
    }

    [Fact]
    public void AnOldHandleNeitherStopsNorChangesTheVoiceThatNowHoldsItsSlot()
    {
        // One slot only, so the second voice must take the first one's place.
        using var rig = new OfflineRig(AudioConfiguration.Default with { RealVoices = 1, VirtualVoices = 1 });
        VoiceId old = rig.Engine.Play(OfflineRig.Constant(100, 0.25f), new VoiceStart());
        rig.RenderLeft(1);
        Assert.False(rig.Engine.IsAlive(old));

        VoiceId current = rig.Engine.Play(OfflineRig.Constant(48000, 0.25f), new VoiceStart());
        Assert.NotEqual(old, current);
        rig.Engine.SetVolume(old, 0f);
        rig.Engine.Stop(old);

        float[] output = rig.RenderLeft(4);
        Assert.All(output, s => Assert.Equal(0.25f, s, 6));
        Assert.True(rig.Engine.IsAlive(current));
        Assert.False(rig.Engine.IsAlive(old));
    }

    [Fact]
    public void AVolumeChangeDuringAnEndingFadeRampsUnderTheFade()
    {
        using var rig = new OfflineRig();
        int block = rig.Block;
        VoiceId voice = rig.Engine.Play(OfflineRig.Constant(48000, 0.25f), new VoiceStart());
        // The end falls half-way through the third block, so its fade lies inside that block.
        long end = (2 * block) + (block / 2);
        rig.Engine.SetScheduledEnd(voice, rig.Engine.ToDspTime(end));
        rig.RenderLeft(2);

        rig.Engine.SetVolume(voice, 0.5f);
        float[] third = rig.RenderLeft(1);

        long fadeFrom = end - Voice.FadeFrames;
        for (int i = 0; i < block; i++)
        {
            long frame = (2 * block) + i;
            float ramp = 1f + (-0.5f * i / block);
            float fade = frame < fadeFrom ? 1f : frame < end ? (end - frame) / (float)Voice.FadeFrames : 0f;
            Assert.Equal(0.25f * ramp * fade, third[i], 1e-5f);
        }
        rig.Engine.Update();
        Assert.False(rig.Engine.IsAlive(voice));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEndThatHasAlreadyPassedOrAStopFadesOutOverTheNextBlockInsteadOfCutting(bool stop)
    {
        using var rig = new OfflineRig();
        VoiceId voice = rig.Engine.Play(OfflineRig.Constant(48000, 0.25f), new VoiceStart());
        rig.RenderLeft(4);

        if (stop)
        {
            rig.Engine.Stop(voice);
        }
        else
        {
            rig.Engine.SetScheduledEnd(voice, 0.0);
        }
        float[] after = rig.RenderLeft(2);

        for (int f = 0; f < Voice.FadeFrames; f++)
        {
            Assert.Equal(0.25f * (Voice.FadeFrames - f) / Voice.FadeFrames, after[f], 1e-6f);
        }
        Assert.Equal(Voice.FadeFrames - 1, OfflineRig.LastNonZero(after));
        rig.Engine.Update();
        Assert.False(rig.Engine.IsAlive(voice));
    }

    [Theory]
    [InlineData(true, 0, Voice.FadeFrames)]
    [InlineData(true, 10, Voice.FadeFrames)] // the longer of the two fades
    [InlineData(false, 700, 700)] // a bed's cross-fade, past the first block
    public void AFadingInVoiceRisesFromItsFirstFrameOverItsFade(bool fadeIn, int fadeInFrames, int rise)
    {
        using var rig = new OfflineRig();
        rig.Engine.Play(OfflineRig.Constant(48000, 0.25f), new VoiceStart { FadeIn = fadeIn, FadeInFrames = fadeInFrames });
        float[] output = rig.RenderLeft(4);

        for (int f = 0; f < rise + 8; f++)
        {
            Assert.Equal(0.25f * Math.Min(f + 1, rise) / rise, output[f], 1e-6f);
        }
    }

    [Fact]
    public void AfterASettingsResetTheDeviceRunsAgainAndNewSoundsAreHeard()
    {
        using var engine = new AudioEngine();
        var tap = new PeakTap();
        engine.Tap = tap;
        engine.SetDevice(new NullAudioDevice());
        Assert.True(SpinWait.SpinUntil(() => engine.DspTime > 0.02, 10_000), "the device never ran");

        engine.Reset(engine.Configuration with { SampleRate = 44100 });
        double reset = engine.DspTime;
        engine.Play(OfflineRig.Constant(44100, 0.25f, 44100), new VoiceStart());

        // Generous waits: they only run out when the device has stopped for good.
        Assert.True(SpinWait.SpinUntil(() => tap.Peak > 0f, 10_000), "nothing was mixed after the reset");
        Assert.Equal(0.25f, tap.Peak, 6);
        Assert.True(SpinWait.SpinUntil(() => engine.DspTime > reset, 10_000), "the clock stood still after the reset");
    }

    /// <summary>The loudest sample mixed so far; written on the audio thread.</summary>
    private sealed class PeakTap : IAudioTap
    {
        private float _peak;

        public float Peak => Volatile.Read(ref _peak);

        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            float peak = _peak;
            foreach (float s in interleavedStereo)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Volatile.Write(ref _peak, peak);
        }
    }
}
