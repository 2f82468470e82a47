using System;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class MasterBusTests
{
    private const float Ceiling = -1f;

    /// <summary>A stereo sine whose left and right are a quarter-period apart, so peaks fall between samples.</summary>
    private static AudioClip Sine(double hertz, float amplitude, int frames, int rate = 48000)
    {
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double phase = 2 * Math.PI * hertz * i / rate;
            data[2 * i] = (float)(amplitude * Math.Sin(phase + 0.3));
            data[2 * i + 1] = (float)(amplitude * Math.Cos(phase));
        }
        return AudioClip.Wrap("sine", data, 2, rate);
    }

    [Theory]
    [InlineData(997.0, 4)] // a few loud voices summed
    [InlineData(11025.0, 2)] // a quarter of the rate: the largest peaks lie between the samples
    [InlineData(60.0, 8)]
    public void TheSumOfLoudVoicesStaysUnderTheCeilingBetweenSamplesToo(double hertz, int voices)
    {
        using var rig = new OfflineRig();
        rig.Engine.SetLimiter(Ceiling);
        for (int v = 0; v < voices; v++)
        {
            rig.Engine.Play(Sine(hertz, 0.9f, 48000), new VoiceStart());
        }
        var output = new float[rig.Block * 2 * 60];
        rig.Renderer.Render(output);

        Assert.True(TruePeak(output) <= Decibels.ToGain(Ceiling), $"true peak {Decibels.FromGain(TruePeak(output)):F2} dB");
        // Limiting, not muting: the loud part sits just under the ceiling.
        Assert.True(Peak(output.AsSpan(output.Length / 2)) > Decibels.ToGain(Ceiling - 3f));
    }

    [Fact]
    public void AQuietMixPassesUnchangedOnlyLaterByTheLookAhead()
    {
        using var rig = new OfflineRig();
        var tap = new Recorder();
        rig.Engine.Tap = tap;
        rig.Engine.SetLimiter(Ceiling);
        rig.Engine.PlayScheduled(Sine(440, 0.5f, 4000), new VoiceStart(), 1000 / 48000.0);
        float[] left = rig.RenderLeft(30);
        using var plain = new OfflineRig();
        plain.Engine.PlayScheduled(Sine(440, 0.5f, 4000), new VoiceStart(), 1000 / 48000.0);
        float[] reference = plain.RenderLeft(30);

        int delay = OfflineRig.FirstNonZero(left) - OfflineRig.FirstNonZero(reference);
        Assert.Equal(1000, OfflineRig.FirstNonZero(reference));
        Assert.InRange(delay, 1, 100);
        for (int i = 0; i + delay < left.Length; i++)
        {
            Assert.Equal(reference[i], left[i + delay]);
        }
        // The clock hears the delay as latency: the sample being heard is the one coming out.
        Assert.Equal(plain.Engine.DspTime - delay / 48000.0, rig.Engine.DspTime, 9);
        // A capture keeps the timeline's frames: the sound is on the frame it was scheduled for.
        Assert.Equal(1000, tap.Left.FindIndex(s => s != 0f));
        Assert.Equal(reference[1000..2000], tap.Left.GetRange(1000, 1000).ToArray());
    }

    /// <summary>
    /// The end of a run on a device with a thread of its own (the null device stands in for the
    /// card): the output falls from full level to silence without a step, and stays silent.
    /// </summary>
    [Fact]
    public void TheExitFadeFallsToSilenceWithoutAStepAndStaysSilent()
    {
        var engine = new AudioEngine();
        var tap = new Recorder();
        engine.Tap = tap;
        engine.SetDevice(new NullAudioDevice());
        try
        {
            engine.Play(OfflineRig.Constant(4800, 0.5f), new VoiceStart { Loop = true });
            while (tap.Count < 4800)
            {
                System.Threading.Thread.Yield();
            }

            Assert.True(engine.FadeOut(0.01, TimeSpan.FromSeconds(5)));
            int mixed = tap.Count;
            while (tap.Count < mixed + 2048)
            {
                System.Threading.Thread.Yield();
            }
        }
        finally
        {
            engine.Dispose();
        }

        float[] left = tap.Snapshot();
        float level = left[4000];
        Assert.True(level > 0.3f, $"the loop plays at {level}");
        int loud = Array.FindLastIndex(left, s => s == level);
        int silent = Array.FindIndex(left, loud, s => s == 0f);
        Assert.InRange(silent - loud, 470, 490);
        for (int i = loud + 1; i < left.Length; i++)
        {
            Assert.True(left[i] <= left[i - 1], $"frame {i} rises from {left[i - 1]} to {left[i]}");
            Assert.True(left[i - 1] - left[i] < 0.003f, $"a step of {left[i - 1] - left[i]} at frame {i}");
        }
        Assert.All(left[silent..], s => Assert.Equal(0f, s));
    }

    private sealed class Recorder : IAudioTap
    {
        private readonly System.Threading.Lock _gate = new();

        public System.Collections.Generic.List<float> Left { get; } = new();

        /// <summary>Frames seen so far; safe to read while a device's thread writes.</summary>
        public int Count
        {
            get
            {
                lock (_gate)
                {
                    return Left.Count;
                }
            }
        }

        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            lock (_gate)
            {
                for (int i = 0; i < interleavedStereo.Length; i += 2)
                {
                    Left.Add(interleavedStereo[i]);
                }
            }
        }

        public float[] Snapshot()
        {
            lock (_gate)
            {
                return Left.ToArray();
            }
        }
    }

    [Fact]
    public void SamplesThatAreNotNumbersBecomeSilenceAtTheOutput()
    {
        using var rig = new OfflineRig();
        var data = new float[600];
        Array.Fill(data, 0.25f);
        data[10] = float.NaN;
        data[11] = float.PositiveInfinity;
        data[300] = float.NegativeInfinity;
        rig.Engine.Play(AudioClip.Wrap("broken", data, 1, 48000), new VoiceStart());
        float[] left = rig.RenderLeft(4);

        Assert.All(left, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0f, left[10]);
        Assert.Equal(0.25f, left[12]);

        // With the limiter on, a broken sample neither passes nor drags the gain down.
        using var limited = new OfflineRig();
        limited.Engine.SetLimiter(Ceiling);
        limited.Engine.Play(AudioClip.Wrap("broken", data, 1, 48000), new VoiceStart());
        float[] out2 = limited.RenderLeft(4);
        Assert.All(out2, s => Assert.True(float.IsFinite(s)));
        Assert.Contains(out2, s => s == 0.25f);
    }

    [Fact]
    public void TheLimiterAllocatesNothingPerBlock()
    {
        using var rig = new OfflineRig();
        rig.Engine.SetLimiter(Ceiling);
        rig.Engine.Play(Sine(1000, 1f, 48000), new VoiceStart { Loop = true });
        rig.Renderer.RenderBlocks(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Renderer.RenderBlocks(100);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    /// <summary>Peak of an 8× band-limited reconstruction (long windowed sinc), per channel.</summary>
    private static float TruePeak(float[] interleaved)
    {
        const int half = 24;
        int frames = interleaved.Length / 2;
        double peak = 0;
        for (int c = 0; c < 2; c++)
        {
            for (int n = half; n < frames - half; n++)
            {
                for (int p = 0; p < 8; p++)
                {
                    double frac = p / 8.0;
                    double y = 0;
                    for (int k = -half + 1; k <= half; k++)
                    {
                        double t = k - frac;
                        double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                        y += interleaved[2 * (n + k) + c] * sinc * 0.5 * (1 + Math.Cos(Math.PI * t / (half + 1)));
                    }
                    peak = Math.Max(peak, Math.Abs(y));
                }
            }
        }
        return (float)peak;
    }
}
