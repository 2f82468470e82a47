using System;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    private const string Tone = "length: {0}\nlayers:\n  - wave: {1}\n    envelope: {{ attack: 0.001, decay: 5 }}\n";

    [Theory]
    [InlineData(0.09, 48000, 4320)]
    [InlineData(1.0 / 3, 44100, 14700)]
    [InlineData(0.0000104, 48000, 0)] // half a frame and less rounds to nothing
    [InlineData(0.0000105, 48000, 1)]
    [InlineData(2.5, 22050, 55125)]
    public void ClipLengthIsExactlyTheRoundedFrameCount(double seconds, int rate, int frames)
    {
        var recipe = new SoundRecipe { Length = seconds, Layers = new[] { new SynthLayer { Wave = Waveform.Saw } } };
        AudioClip clip = Synthesizer.Render(recipe, rate);
        Assert.Equal(frames, clip.Samples);
        Assert.Equal(rate, clip.Frequency);
    }

    [Theory]
    [InlineData("sine", 69, 440.0)]
    [InlineData("triangle", 57, 220.0)]
    [InlineData("square", 81, 880.0)]
    public void RenderingAtANoteTunesTheLayers(string wave, int note, double hertz)
    {
        SoundRecipe recipe = Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, Tone, 1.0, wave));
        AudioClip clip = Synthesizer.Render(recipe, 48000, note);
        // Counting crossings in a window can miss one at either edge.
        Assert.InRange(MeasuredFrequency(clip), hertz - 4, hertz + 4);
    }

    [Fact]
    public void TheSameRecipeAlwaysRendersTheSameSamples()
    {
        SoundRecipe recipe = Parse("length: 0.2\nlayers:\n  - wave: noise\n    filter: { type: bandpass, cutoff: 900, sweep: 3000 }\neffects:\n  reverb: { mix: 0.3 }\n");
        var a = new float[recipe.Length > 0 ? 9600 * 2 : 0];
        var b = new float[a.Length];
        Synthesizer.Render(recipe, 48000).GetData(a, 0);
        Synthesizer.Render(recipe, 48000).GetData(b, 0);
        Assert.Equal(a, b);
        Assert.Contains(a, s => s != 0f);
        Assert.Equal(0f, a[^1]);
    }

    [Theory]
    [InlineData("layers:\n  - wave: sine\n", 1, "'length' (seconds) is required")]
    [InlineData("length: 0.5\nlayers:\n  - wave: sine\n    envelope: { attack: fast }\n", 4, "'attack' must be a number, not 'fast'")]
    [InlineData("length: 0.5\nlayers:\n  - wave: sine\n    envelope: { attack: -1 }\n", 4, "'attack' is -1; expected 0 to 60")]
    [InlineData("length: 0.5\nlayers:\n  - wave: organ\n", 3, "'wave' must be one of sine, triangle, square, saw, noise")]
    [InlineData("length: 0.5\nnote: H4\nlayers:\n  - wave: sine\n", 2, "'note' must be a MIDI note")]
    [InlineData("length: 0.5\nlayers:\n  - wave: sine\n    gian: -3\n", 4, "unknown key 'gian'")]
    [InlineData("length: 0.5\nlayers: []\n", 1, "at least one entry under 'layers'")]
    [InlineData("length: 0.5\nlayers:\n  - [sine]\n", 3, "expected each item of 'layers' as a mapping")]
    [InlineData("length: [0.5\n", 2, "not valid YAML")]
    [InlineData("length: NaN\nlayers:\n  - wave: sine\n", 1, "'length' must be a number, not 'NaN'")]
    [InlineData("length: 0.5\nlayers:\n  - wave: sine\n    pan: -Infinity\n", 4, "'pan' must be a number")]
    [InlineData("length: 0.5\nseed: 2.5\nlayers:\n  - wave: sine\n", 2, "'seed' must be a whole number")]
    [InlineData("length: 0.5\nlayers:\n  - { wave: sine, wave: saw }\n", 3, "the key 'wave' appears twice")]
    public void BadRecipesNameTheFileLineAndWhatWasExpected(string yaml, int line, string expected)
    {
        var e = Assert.Throws<ContentException>(() => SoundRecipeReader.Parse(yaml, "sounds/bad.yaml", "bad"));
        Assert.StartsWith($"sounds/bad.yaml:{line}:", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void EveryShippedRecipeLoadsAndRendersTunedClips()
    {
        SoundBank bank = SoundBank.Load(ContentFolder(), 48000);
        int count = 0;
        foreach (string name in bank.Names)
        {
            SoundRecipe recipe = bank.Recipe(name);
            AudioClip clip = bank.Get(name);
            Assert.Equal(Synthesizer.FrameCount(recipe.Length, 48000), clip.Samples);
            count++;
        }
        Assert.True(count >= 10);
        Assert.Same(bank.Get("mallet", 64), bank.Resolve("mallet@E4"));
        Assert.Equal(64 + 12, MidiNoteOf(bank.Resolve("mallet@E5")));
    }

    [Theory]
    [InlineData("sine", 0.0, 81)]
    [InlineData("sine", 0.0, 64)]
    [InlineData("noise", 0.0, 60)]
    [InlineData("sine", 0.5, 72)]
    public void TheReverbKeepsTheStereoImageOfItsInput(string wave, double pan, int note)
    {
        const string layer = "length: 1.5\nlayers:\n  - wave: {0}\n    pan: {1}\n    envelope: {{ attack: 0.004, decay: 0.8 }}\n";
        string dry = string.Format(System.Globalization.CultureInfo.InvariantCulture, layer, wave, pan);
        double withoutReverb = BalanceDb(Synthesizer.Render(Parse(dry), 48000, note));
        double withReverb = BalanceDb(Synthesizer.Render(Parse(dry + "effects:\n  reverb: { size: 0.8, damping: 0.4, mix: 0.4 }\n"), 48000, note));
        Assert.InRange(withReverb - withoutReverb, -0.5, 0.5);
    }

    [Fact]
    public void TheReverbRingsOnAcrossItsWorkingBlocks()
    {
        // An impulse's tail, made a block at a time, must carry on from block to block and die away.
        int blocks = 5;
        var left = new float[blocks * Reverb.Block];
        var right = new float[left.Length];
        left[0] = right[0] = 1;
        Reverb.Apply<float>(left, right, new ReverbSettings { Size = 0.6, Damping = 0.3, Mix = 1.0 }, 48000, new float[Reverb.ScratchLength(left.Length)]);
        double previous = double.MaxValue;
        for (int b = 1; b < blocks; b++)
        {
            double energy = 0;
            for (int i = b * Reverb.Block; i < (b + 1) * Reverb.Block; i++)
            {
                energy += (left[i] * (double)left[i]) + (right[i] * (double)right[i]);
            }
            Assert.InRange(energy, 1e-6, previous);
            previous = energy;
        }
    }

    /// <summary>Left minus right, RMS, in dB.</summary>
    private static double BalanceDb(AudioClip clip)
    {
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        double l = 0;
        double r = 0;
        for (int i = 0; i < data.Length; i += 2)
        {
            l += data[i] * (double)data[i];
            r += data[i + 1] * (double)data[i + 1];
        }
        return 10 * Math.Log10(l / r);
    }

    private static int MidiNoteOf(AudioClip clip) =>
        (int)Math.Round(69 + 12 * Math.Log2(MeasuredFrequency(clip) / 440.0));

    /// <summary>Rising zero crossings of the left channel between 0.1 s and 0.6 s.</summary>
    private static double MeasuredFrequency(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        int from = clip.Frequency / 10;
        int to = from + clip.Frequency / 2;
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            if (data[(i - 1) * clip.Channels] < 0 && data[i * clip.Channels] >= 0)
            {
                crossings++;
            }
        }
        return crossings * 2.0;
    }

    private static SoundRecipe Parse(string yaml) => SoundRecipeReader.Parse(yaml, "test.yaml", "test");

    private static string ContentFolder()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Tami.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("repository root not found"), "content", "sounds");
    }
}
