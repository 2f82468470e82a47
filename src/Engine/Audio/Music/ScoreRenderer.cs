using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Tami.Engine.Audio.Synthesis;

namespace Tami.Engine.Audio.Music;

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

    // Echo and reverb tails of the recipes die away well within this (60 dB in about three seconds).
    private const double PrerollSeconds = 8.0;

    public static AudioClip[] Render(Score score, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        Dictionary<(ScoreInstrument, int, int), AudioClip> notes = RenderNotes(score, sampleRate);
        var work = new List<(int Section, int Track)>();
        for (int s = 0; s < score.Sections.Count; s++)
        {
            for (int t = 0; t < score.Sections[s].Tracks.Count; t++)
            {
                work.Add((s, t));
            }
        }
        var dry = new (double[] Left, double[] Right)[work.Count];
        Parallel.For(0, work.Count, i =>
        {
            ScoreSection section = score.Sections[work[i].Section];
            dry[i] = RenderTrack(score, section, section.Tracks[work[i].Track], sampleRate, notes);
        });

        // Effects are linear, so tracks of a section that share the same ones go through them together.
        var sends = new List<(int Section, DelaySettings? Delay, ReverbSettings? Reverb, double[] Left, double[] Right)>();
        for (int i = 0; i < work.Count; i++)
        {
            ScoreInstrument instrument = score.Sections[work[i].Section].Tracks[work[i].Track].Instrument;
            int send = sends.FindIndex(x => x.Section == work[i].Section && Equals(x.Delay, instrument.Delay) && Equals(x.Reverb, instrument.Reverb));
            if (send < 0)
            {
                int frames = dry[i].Left.Length;
                sends.Add((work[i].Section, instrument.Delay, instrument.Reverb, new double[frames], new double[frames]));
                send = sends.Count - 1;
            }
            Accumulate(sends[send].Left, dry[i].Left);
            Accumulate(sends[send].Right, dry[i].Right);
        }
        var wet = new (double[] Left, double[] Right)[sends.Count];
        Parallel.For(0, sends.Count, i =>
        {
            var send = sends[i];
            wet[i] = ApplyEffects(send.Left, send.Right, send.Delay, send.Reverb, score.Sections[send.Section].Loop, sampleRate);
        });

        var mixes = new (double[] Left, double[] Right)[score.Sections.Count];
        for (int s = 0; s < mixes.Length; s++)
        {
            int frames = score.BarFrames(sampleRate, score.Sections[s].Bars);
            mixes[s] = (new double[frames], new double[frames]);
        }
        for (int i = 0; i < sends.Count; i++)
        {
            Accumulate(mixes[sends[i].Section].Left, wet[i].Left);
            Accumulate(mixes[sends[i].Section].Right, wet[i].Right);
        }
        return Finish(score, sampleRate, mixes);
    }

    /// <summary>Every distinct note of the score (instrument, pitch, held frames) rendered once, in parallel.</summary>
    private static Dictionary<(ScoreInstrument, int, int), AudioClip> RenderNotes(Score score, int rate)
    {
        var keys = new HashSet<(ScoreInstrument, int, int)>();
        foreach (ScoreSection section in score.Sections)
        {
            foreach (ScoreTrack track in section.Tracks)
            {
                foreach (ScoreNote note in track.Notes)
                {
                    keys.Add(NoteKey(score, track.Instrument, note, rate));
                }
            }
        }
        var list = new List<(ScoreInstrument, int, int)>(keys);
        var clips = new AudioClip[list.Count];
        Parallel.For(0, list.Count, i => clips[i] = RenderNote(list[i].Item1, list[i].Item2, list[i].Item3, rate));
        var notes = new Dictionary<(ScoreInstrument, int, int), AudioClip>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            notes[list[i]] = clips[i];
        }
        return notes;
    }

    private static (ScoreInstrument, int, int) NoteKey(Score score, ScoreInstrument instrument, ScoreNote note, int rate)
    {
        int start = score.BeatFrame(note.Beat, rate);
        int gate = score.BeatFrame(note.Beat + note.Beats, rate) - start;
        return (instrument, Math.Clamp(note.Pitch + instrument.Transpose, 0, 127), gate);
    }

    /// <summary>The track's notes at the instrument's gain and pan, before effects.</summary>
    private static (double[] Left, double[] Right) RenderTrack(
        Score score, ScoreSection section, ScoreTrack track, int rate, Dictionary<(ScoreInstrument, int, int), AudioClip> notes)
    {
        int frames = score.BarFrames(rate, section.Bars);
        ScoreInstrument instrument = track.Instrument;
        double gain = Decibels.ToGain(instrument.GainDb);
        double angle = (Math.Clamp(instrument.Pan, -1, 1) + 1) * Math.PI / 4;
        double gl = gain * Math.Cos(angle) * Math.Sqrt(2);
        double gr = gain * Math.Sin(angle) * Math.Sqrt(2);
        var left = new double[frames];
        var right = new double[frames];
        foreach (ScoreNote note in track.Notes)
        {
            int start = score.BeatFrame(note.Beat, rate);
            AudioClip clip = notes[NoteKey(score, instrument, note, rate)];
            Add(clip.Data, note.Velocity * gl, note.Velocity * gr, start, left, right, section.Loop);
        }
        return (left, right);
    }

    /// <summary>
    /// Echo and reverb over a section's send. A looping one is first preceded by the end of itself,
    /// long enough for the effects' tails to have built up, as they will have when it loops.
    /// </summary>
    private static (double[] Left, double[] Right) ApplyEffects(double[] left, double[] right, DelaySettings? delay, ReverbSettings? reverb, bool loop, int rate)
    {
        if (delay is null && reverb is null)
        {
            return (left, right);
        }
        int frames = left.Length;
        int preroll = loop ? (int)(PrerollSeconds * rate) : 0;
        var l = new double[preroll + frames];
        var r = new double[preroll + frames];
        for (int i = 0; i < l.Length; i++)
        {
            int from = (((i - preroll) % frames) + frames) % frames;
            l[i] = left[from];
            r[i] = right[from];
        }
        if (delay is not null)
        {
            Echo.Apply(l, r, delay, rate);
        }
        if (reverb is not null)
        {
            Reverb.Apply(l, r, reverb, rate);
        }
        return (l.AsSpan(preroll).ToArray(), r.AsSpan(preroll).ToArray());
    }

    private static void Accumulate(double[] into, double[] add)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] += add[i];
        }
    }

    /// <summary>Adds a note's frames from <paramref name="start"/>; past the end they wrap (loop) or are dropped.</summary>
    private static void Add(float[] data, double gainLeft, double gainRight, int start, double[] left, double[] right, bool wrap)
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
            left[at] += data[2 * i] * gainLeft;
            right[at] += data[(2 * i) + 1] * gainRight;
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
        double gain = peak > 0 ? Decibels.ToGain(score.PeakDb) / peak : 1;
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
