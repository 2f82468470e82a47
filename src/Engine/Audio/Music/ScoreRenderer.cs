using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine.Audio.Synthesis;

namespace Engine.Audio.Music;

/// <summary>
/// Renders every section of a score into a stereo clip of exactly its bars' frames at the score's
/// tempo. Notes start on round(beat × beat length × rate); a looping section wraps the tails of its
/// notes and effects around to its start. All sections share one gain, so hand-overs keep their level.
/// The same score and rate always give the same samples.
/// </summary>
public static class ScoreRenderer
{
    // A section that does not loop ends on a short fade, so its clip never ends on a click.
    private const double EndFadeSeconds = 0.01;

    public static AudioClip[] Render(Score score, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        var notes = new ConcurrentDictionary<(ScoreInstrument, int, int), Lazy<AudioClip>>();
        var work = new List<(int Section, int Track)>();
        for (int s = 0; s < score.Sections.Count; s++)
        {
            for (int t = 0; t < score.Sections[s].Tracks.Count; t++)
            {
                work.Add((s, t));
            }
        }
        var tracks = new (double[] Left, double[] Right)[work.Count];
        Parallel.For(0, work.Count, i =>
        {
            ScoreSection section = score.Sections[work[i].Section];
            tracks[i] = RenderTrack(score, section, section.Tracks[work[i].Track], sampleRate, notes);
        });

        var mixes = new (double[] Left, double[] Right)[score.Sections.Count];
        for (int s = 0; s < mixes.Length; s++)
        {
            int frames = score.BarFrames(sampleRate, score.Sections[s].Bars);
            mixes[s] = (new double[frames], new double[frames]);
        }
        for (int i = 0; i < work.Count; i++)
        {
            (double[] left, double[] right) = mixes[work[i].Section];
            for (int f = 0; f < left.Length; f++)
            {
                left[f] += tracks[i].Left[f];
                right[f] += tracks[i].Right[f];
            }
        }
        return Finish(score, sampleRate, mixes);
    }

    private static (double[] Left, double[] Right) RenderTrack(
        Score score, ScoreSection section, ScoreTrack track, int rate, ConcurrentDictionary<(ScoreInstrument, int, int), Lazy<AudioClip>> cache)
    {
        int frames = score.BarFrames(rate, section.Bars);
        ScoreInstrument instrument = track.Instrument;
        bool wet = instrument.Delay is not null || instrument.Reverb is not null;
        // A looping track with effects is played twice and its second pass kept: it then carries the
        // echoes of the pass before, as it will when it loops.
        int passes = section.Loop && wet ? 2 : 1;
        var left = new double[frames * passes];
        var right = new double[frames * passes];
        for (int pass = 0; pass < passes; pass++)
        {
            foreach (ScoreNote note in track.Notes)
            {
                int start = score.BeatFrame(note.Beat, rate);
                int gate = score.BeatFrame(note.Beat + note.Beats, rate) - start;
                int pitch = Math.Clamp(note.Pitch + instrument.Transpose, 0, 127);
                AudioClip clip = cache.GetOrAdd((instrument, pitch, gate), key => new Lazy<AudioClip>(() => RenderNote(key.Item1, key.Item2, key.Item3, rate))).Value;
                Add(clip.Data, note.Velocity, (pass * frames) + start, left, right, section.Loop);
            }
        }
        if (instrument.Delay is not null)
        {
            Echo.Apply(left, right, instrument.Delay, rate);
        }
        if (instrument.Reverb is not null)
        {
            Reverb.Apply(left, right, instrument.Reverb, rate);
        }
        double gain = Math.Pow(10, instrument.GainDb / 20);
        double angle = (Math.Clamp(instrument.Pan, -1, 1) + 1) * Math.PI / 4;
        double gl = gain * Math.Cos(angle) * Math.Sqrt(2);
        double gr = gain * Math.Sin(angle) * Math.Sqrt(2);
        var outLeft = new double[frames];
        var outRight = new double[frames];
        int from = (passes - 1) * frames;
        for (int f = 0; f < frames; f++)
        {
            outLeft[f] = left[from + f] * gl;
            outRight[f] = right[from + f] * gr;
        }
        return (outLeft, outRight);
    }

    /// <summary>Adds a note's frames from <paramref name="start"/>; past the end they wrap (loop) or are dropped.</summary>
    private static void Add(float[] data, double velocity, int start, double[] left, double[] right, bool wrap)
    {
        int frames = left.Length;
        int count = data.Length / 2;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= frames)
            {
                if (!wrap)
                {
                    return;
                }
                at %= frames;
            }
            left[at] += data[2 * i] * velocity;
            right[at] += data[(2 * i) + 1] * velocity;
        }
    }

    /// <summary>
    /// The recipe as one note of <paramref name="gateFrames"/>: sustaining layers are released at
    /// the gate and the clip lasts until their release is over; delay and reverb are left to the track.
    /// </summary>
    internal static AudioClip RenderNote(ScoreInstrument instrument, int pitch, int gateFrames, int rate)
    {
        SoundRecipe recipe = instrument.Recipe;
        double gate = gateFrames / (double)rate;
        double length = 0;
        var layers = new SynthLayer[recipe.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            SynthLayer layer = recipe.Layers[i];
            if (layer.Envelope.Sustain > 0 && layer.Envelope.Gate is null)
            {
                layer = layer with { Envelope = layer.Envelope with { Gate = Math.Max(0, gate - layer.Start) } };
                length = Math.Max(length, Math.Max(gate, layer.Start) + layer.Envelope.Release);
            }
            else
            {
                // A percussive layer rings as long as its recipe says, whatever the note's length.
                length = Math.Max(length, recipe.Length);
            }
            layers[i] = layer;
        }
        SoundRecipe note = recipe with { Length = Math.Max(length, 0.001), Layers = layers, Delay = null, Reverb = null };
        return Synthesizer.Render(note, rate, pitch);
    }

    private static AudioClip[] Finish(Score score, int rate, (double[] Left, double[] Right)[] mixes)
    {
        double peak = 0;
        foreach ((double[] left, double[] right) in mixes)
        {
            for (int f = 0; f < left.Length; f++)
            {
                peak = Math.Max(peak, Math.Max(Math.Abs(left[f]), Math.Abs(right[f])));
            }
        }
        double gain = peak > 0 ? Math.Pow(10, score.PeakDb / 20) / peak : 1;
        var clips = new AudioClip[mixes.Length];
        for (int s = 0; s < mixes.Length; s++)
        {
            ScoreSection section = score.Sections[s];
            (double[] left, double[] right) = mixes[s];
            int frames = left.Length;
            int fade = section.Loop ? 0 : Math.Min(frames, (int)(EndFadeSeconds * rate));
            var data = new float[frames * 2];
            for (int f = 0; f < frames; f++)
            {
                double g = gain;
                int fromEnd = frames - 1 - f;
                if (fromEnd < fade)
                {
                    g *= fromEnd / (double)fade;
                }
                data[2 * f] = (float)(left[f] * g);
                data[(2 * f) + 1] = (float)(right[f] * g);
            }
            clips[s] = AudioClip.Wrap($"{score.Name}#{section.Name}", data, 2, rate);
        }
        return clips;
    }
}
