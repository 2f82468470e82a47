using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>
/// Renders a recipe into a stereo clip of exactly round(length × rate) frames. The same recipe,
/// note and rate always give the same samples.
/// </summary>
public static class Synthesizer
{
    // The last few milliseconds fade to nothing, so a clip never ends on a click.
    private const double TailFadeSeconds = 0.005;

    public static AudioClip Render(SoundRecipe recipe, int sampleRate, int? midiNote = null)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        int frames = FrameCount(recipe.Length, sampleRate);
        int note = midiNote ?? recipe.Note;
        // The reverb's scratch only where there is a reverb: score notes leave theirs to the track.
        Synthesize(recipe, sampleRate, note, new double[WorkLength(recipe, sampleRate)], frames, out Span<double> left, out Span<double> right);
        var data = new float[frames * 2];
        Finish(recipe, sampleRate, left, right, data);
        return AudioClip.Wrap(note == recipe.Note ? recipe.Name : $"{recipe.Name}@{note}", data, 2, sampleRate);
    }

    /// <summary>
    /// The recipe's interleaved frames into <paramref name="into"/> (<see cref="FrameCount"/> of its
    /// length, twice), through a caller's working buffer of at least <see cref="WorkLength"/> values:
    /// both reused from one render to the next, so rendering many notes leaves nothing to collect.
    /// </summary>
    public static void RenderInto(SoundRecipe recipe, int sampleRate, int midiNote, Span<double> work, Span<float> into)
    {
        int frames = FrameCount(recipe.Length, sampleRate);
        if (into.Length != frames * 2)
        {
            throw new ArgumentException($"'{recipe.Name}' renders {frames} frames; the buffer holds {into.Length / 2.0}", nameof(into));
        }
        Span<double> span = work[..WorkLength(recipe, sampleRate)];
        span.Clear();
        Synthesize(recipe, sampleRate, midiNote, span, frames, out Span<double> left, out Span<double> right);
        Finish(recipe, sampleRate, left, right, into);
    }

    /// <summary>The working values a render of <paramref name="recipe"/> needs: three channels, and the reverb's scratch if it has one.</summary>
    public static int WorkLength(SoundRecipe recipe, int sampleRate) =>
        (FrameCount(recipe.Length, sampleRate) * 3) + (recipe.Reverb is null ? 0 : Reverb.ScratchLength(FrameCount(recipe.Length, sampleRate)));

    /// <summary>round(seconds × rate), halves up: the frame count every clip of that length has.</summary>
    public static int FrameCount(double seconds, int sampleRate) =>
        (int)Math.Round(Math.Max(0, seconds) * sampleRate, MidpointRounding.AwayFromZero);

    /// <summary>The recipe into <paramref name="work"/>, cleared channels of <paramref name="frames"/>: left, right, a layer and the reverb's scratch.</summary>
    private static void Synthesize(SoundRecipe recipe, int sampleRate, int note, Span<double> work, int frames, out Span<double> left, out Span<double> right)
    {
        left = work[..frames];
        right = work.Slice(frames, frames);
        Span<double> layer = work.Slice(2 * frames, frames);
        double noteFrequency = MidiNote.Frequency(note);

        for (int li = 0; li < recipe.Layers.Count; li++)
        {
            SynthLayer voiceLayer = recipe.Layers[li];
            layer.Clear();
            int start = Math.Min(frames, FrameCount(voiceLayer.Start, sampleRate));
            RenderLayer(layer, start, voiceLayer, noteFrequency, sampleRate, (uint)(recipe.Seed * 7919 + li * 104729 + 1));
            if (voiceLayer.Filter is not null)
            {
                FilterRun.Apply(layer, voiceLayer.Filter, sampleRate, start);
            }
            double gain = Decibels.ToGain(voiceLayer.GainDb);
            double angle = (Math.Clamp(voiceLayer.Pan, -1, 1) + 1) * Math.PI / 4;
            double gl = gain * Math.Cos(angle) * Math.Sqrt(2);
            double gr = gain * Math.Sin(angle) * Math.Sqrt(2);
            for (int i = start; i < frames; i++)
            {
                left[i] += layer[i] * gl;
                right[i] += layer[i] * gr;
            }
        }

        if (recipe.Filter is not null)
        {
            FilterRun.Apply(left, recipe.Filter, sampleRate);
            FilterRun.Apply(right, recipe.Filter, sampleRate);
        }
        if (recipe.Delay is not null)
        {
            Echo.Apply(left, right, recipe.Delay, sampleRate);
        }
        if (recipe.Reverb is not null)
        {
            Reverb.Apply(left, right, recipe.Reverb, sampleRate, work.Slice(3 * frames, Reverb.ScratchLength(frames)));
        }
    }

    private static void RenderLayer(Span<double> output, int start, SynthLayer voiceLayer, double noteFrequency, int rate, uint seed)
    {
        double baseFrequency = (voiceLayer.Frequency ?? noteFrequency * voiceLayer.Ratio) * Math.Pow(2, voiceLayer.DetuneCents / 1200);
        double phase = 0;
        double modPhase = 0;
        uint noise = seed == 0 ? 1u : seed;
        FmSettings? fm = voiceLayer.Fm;
        for (int i = start; i < output.Length; i++)
        {
            double t = (i - start) / (double)rate;
            double level = voiceLayer.Envelope.LevelAt(t);
            double frequency = baseFrequency * (voiceLayer.Pitch?.FactorAt(t) ?? 1);
            double dt = frequency / rate;
            double bend = 0;
            if (fm is not null)
            {
                double index = fm.Decay > 0 ? fm.Index * Math.Exp(-t / fm.Decay) : fm.Index;
                bend = index * Math.Sin(2 * Math.PI * modPhase) / (2 * Math.PI);
                modPhase += frequency * fm.Ratio / rate;
                modPhase -= Math.Floor(modPhase);
            }
            double p = phase + bend;
            p -= Math.Floor(p);
            double sample = voiceLayer.Wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * p),
                Waveform.Triangle => 1 - 4 * Math.Abs(Frac(p + 0.25) - 0.5),
                Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep(Frac(p + 0.5), dt),
                Waveform.Saw => 2 * p - 1 - Blep(p, dt),
                _ => NextNoise(ref noise),
            };
            output[i] = sample * level;
            phase += dt;
            phase -= Math.Floor(phase);
        }
    }

    private static void Finish(SoundRecipe recipe, int rate, Span<double> left, Span<double> right, Span<float> data)
    {
        int frames = left.Length;
        double gain = Decibels.ToGain(recipe.GainDb);
        if (recipe.PeakDb is double peakDb)
        {
            double peak = 0;
            for (int i = 0; i < frames; i++)
            {
                peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
            }
            gain = peak > 0 ? Decibels.ToGain(peakDb) / peak : 1;
        }
        int fade = Math.Min(frames, (int)(TailFadeSeconds * rate));
        for (int i = 0; i < frames; i++)
        {
            double g = gain;
            int fromEnd = frames - 1 - i;
            if (fromEnd < fade)
            {
                g *= fromEnd / (double)fade;
            }
            data[2 * i] = (float)(left[i] * g);
            data[2 * i + 1] = (float)(right[i] * g);
        }
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // Band-limited step correction, so square and saw waves do not alias into whistles.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
