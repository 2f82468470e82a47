using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Tami.Engine.Audio.Synthesis;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Renders every section of a score into a stereo clip of exactly its bars' frames at the score's
/// tempo. Notes start on round(beat × beat length × rate); a looping section wraps the tails of its
/// notes and effects around to its start. All sections share one gain, so hand-overs keep their level.
/// The same score and rate always give the same samples.
/// </summary>
/// <remarks>
/// Sections are rendered one after another in single precision, and their sends one after another
/// through one buffer sized for the longest section and reused from score to score; a note is kept
/// only until the last track that plays it. All of it in native memory, so a first start that renders
/// every score leaves the collector almost nothing and holds little more than one send and the notes
/// still to play. The notes alone are rendered side by side.
/// </remarks>
public static class ScoreRenderer
{
    // A section that does not loop ends on a short fade, so its clip never ends on a click.
    private const double EndFadeSeconds = 0.01;

    // Echo and reverb tails of the recipes die away well within this (60 dB in about three seconds).
    private const double PrerollSeconds = 8.0;

    private const int NotesAtOnce = 4;

    // Kept from one rendering for the next, in native memory (see NativeBuffer); taken out while in use.
    private static SendBuffer? _spare;

    // The notes' working buffers and the stereo frames each is rendered into before it is kept,
    // passed from note to note and from score to score.
    private static readonly ConcurrentBag<NativeBuffer<double>> NoteWork = new();
    private static readonly ConcurrentBag<NativeBuffer<float>> NoteFrames = new();

    /// <summary>
    /// Set on a thread that renders ahead of need: its renderings use that thread alone and one send
    /// buffer, so work nobody waits for takes one core, not every core the mixer's thread competes for.
    /// </summary>
    internal static bool Sequential
    {
        get => _sequential;
        set => _sequential = value;
    }

    [ThreadStatic]
    private static bool _sequential;

    public static AudioClip[] Render(Score score, int sampleRate)
    {
        var mixes = new float[score.Sections.Count][];
        var target = new MemoryMix((s, frames) => mixes[s] = new float[frames * 2]);
        float peak = RenderRaw(score, sampleRate, target);
        return Finish(score, sampleRate, mixes, peak);
    }

    /// <summary>
    /// Renders every section, before the score's gain, into <paramref name="into"/> from its current
    /// position: each section's interleaved frames after the last's. The sends of a section are summed
    /// there, so no section is held whole in memory; gives the gain that <see cref="FinishFrames"/> applies.
    /// The stream must read, write and seek; the sums are the ones <see cref="Render"/> makes.
    /// </summary>
    public static double RenderUnscaled(Score score, int sampleRate, Stream into) =>
        Gain(score, RenderRaw(score, sampleRate, new StreamMix(into)));

    /// <summary>
    /// The score's gain and a non-looping section's end fade applied to <paramref name="samples"/>,
    /// interleaved frames from <paramref name="firstFrame"/> of a section <paramref name="sectionFrames"/> long.
    /// </summary>
    public static void FinishFrames(Span<float> samples, double gain, ScoreSection section, int sampleRate, int firstFrame, int sectionFrames)
    {
        int fade = section.Loop ? 0 : Math.Min(sectionFrames, (int)(EndFadeSeconds * sampleRate));
        int frames = samples.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            double g = gain;
            int fromEnd = sectionFrames - 1 - (firstFrame + i);
            if (fromEnd < fade)
            {
                g *= fromEnd / (double)fade;
            }
            samples[2 * i] = (float)(samples[2 * i] * g);
            samples[(2 * i) + 1] = (float)(samples[(2 * i) + 1] * g);
        }
    }

    private static int LongestFrames(Score score, int sampleRate)
    {
        int longest = 0;
        foreach (ScoreSection section in score.Sections)
        {
            longest = Math.Max(longest, score.BarFrames(sampleRate, section.Bars));
        }
        return longest;
    }

    private static double Gain(Score score, float peak) => peak > 0 ? Decibels.ToGain(score.PeakDb) / peak : 1;

    // Each section's sends summed into the target; gives the peak of the sums.
    private static float RenderRaw(Score score, int sampleRate, MixTarget target)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        int preroll = (int)(PrerollSeconds * sampleRate);
        SendBuffer buffer = TakeBuffer(preroll + LongestFrames(score, sampleRate));
        var notes = new NoteStore(score, sampleRate);
        float peak = 0;
        try
        {
            for (int s = 0; s < score.Sections.Count; s++)
            {
                int frames = score.BarFrames(sampleRate, score.Sections[s].Bars);
                target.Begin(s, frames);
                RenderSection(score, s, sampleRate, notes, buffer, target, frames);
                peak = Math.Max(peak, target.End());
            }
        }
        finally
        {
            notes.Dispose();
            Keep(ref _spare, buffer);
        }
        return peak;
    }

    /// <summary>
    /// Gives the sends', the section's and the notes' working buffers kept from the last rendering back to the
    /// system. Scores rendered one after another share them (a hundred megabytes and more); once no
    /// more are due they are not worth keeping. Buffers a rendering still uses are not among them.
    /// </summary>
    public static void ReleaseBuffers()
    {
        Keep(ref _spare, null);
        while (NoteWork.TryTake(out NativeBuffer<double>? work))
        {
            work.Free();
        }
        while (NoteFrames.TryTake(out NativeBuffer<float>? frames))
        {
            frames.Free();
        }
    }

    // Puts buffers back for the next rendering (or none), freeing whatever they displace: another
    // rendering at the same time may have put its own there first.
    private static void Keep<T>(ref T? slot, T? kept)
        where T : class
    {
        T? displaced = Interlocked.Exchange(ref slot, kept);
        if (!ReferenceEquals(displaced, kept))
        {
            Free(displaced);
        }
    }

    private static void Free(object? buffers)
    {
        switch (buffers)
        {
            case NativeBuffer<float> buffer:
                buffer.Free();
                break;
            case SendBuffer send:
                send.Dispose();
                break;
        }
    }

    // The kept buffer if it is large enough (a rendering at the same time makes its own).
    private static SendBuffer TakeBuffer(int capacity)
    {
        SendBuffer? spare = Interlocked.Exchange(ref _spare, null);
        if (spare is not null && spare.Capacity >= capacity)
        {
            return spare;
        }
        Free(spare);
        return new SendBuffer(capacity);
    }

    /// <summary>One section's sends, one after another in their order, into the target.</summary>
    private static void RenderSection(Score score, int index, int rate, NoteStore notes, SendBuffer buffer, MixTarget target, int frames)
    {
        ScoreSection section = score.Sections[index];

        // Effects are linear, so tracks that share the same ones go through them together.
        var sends = new List<(DelaySettings? Delay, ReverbSettings? Reverb, List<ScoreTrack> Tracks)>();
        foreach (ScoreTrack track in section.Tracks)
        {
            ScoreInstrument instrument = track.Instrument;
            int send = sends.FindIndex(x => Equals(x.Delay, instrument.Delay) && Equals(x.Reverb, instrument.Reverb));
            if (send < 0)
            {
                sends.Add((instrument.Delay, instrument.Reverb, new List<ScoreTrack>()));
                send = sends.Count - 1;
            }
            sends[send].Tracks.Add(track);
        }
        for (int k = 0; k < sends.Count; k++)
        {
            (DelaySettings? delay, ReverbSettings? reverb, List<ScoreTrack> tracks) = sends[k];
            int preroll = RenderSend(score, section, rate, notes, buffer, delay, reverb, tracks);
            target.Add(buffer.Left.Slice(preroll, frames), buffer.Right.Slice(preroll, frames), k == sends.Count - 1);
        }
    }

    /// <summary>
    /// The tracks of one send and its effects into <paramref name="buffer"/>; gives where the section
    /// starts in it. A looping section is first preceded by the end of itself, long enough for the
    /// effects' tails to have built up, as they will have when it loops.
    /// </summary>
    private static int RenderSend(
        Score score, ScoreSection section, int rate, NoteStore notes, SendBuffer buffer, DelaySettings? delay, ReverbSettings? reverb, List<ScoreTrack> tracks)
    {
        int frames = score.BarFrames(rate, section.Bars);
        int preroll = (delay is not null || reverb is not null) && section.Loop ? (int)(PrerollSeconds * rate) : 0;
        Span<float> left = buffer.Left[..(preroll + frames)];
        Span<float> right = buffer.Right[..(preroll + frames)];
        left.Clear();
        right.Clear();
        foreach (ScoreTrack track in tracks)
        {
            notes.Prepare(track);
            AddTrack(score, track, rate, notes, left[preroll..], right[preroll..], section.Loop);
            notes.Done(track);
        }
        for (int f = 0; f < preroll; f++)
        {
            int from = preroll + ((((f - preroll) % frames) + frames) % frames);
            left[f] = left[from];
            right[f] = right[from];
        }
        if (delay is not null)
        {
            Echo.Apply(left, right, delay, rate);
        }
        if (reverb is not null)
        {
            Reverb.Apply(left, right, reverb, rate, buffer.Scratch);
        }
        return preroll;
    }

    /// <summary>The track's notes at the instrument's gain and pan, added before effects.</summary>
    private static void AddTrack(Score score, ScoreTrack track, int rate, NoteStore notes, Span<float> left, Span<float> right, bool loop)
    {
        ScoreInstrument instrument = track.Instrument;
        double gain = Decibels.ToGain(instrument.GainDb);
        double angle = (Math.Clamp(instrument.Pan, -1, 1) + 1) * Math.PI / 4;
        double gl = gain * Math.Cos(angle) * Math.Sqrt(2);
        double gr = gain * Math.Sin(angle) * Math.Sqrt(2);
        foreach (ScoreNote note in track.Notes)
        {
            int start = score.BeatFrame(note.Beat, rate);
            ReadOnlySpan<float> data = notes.Get(NoteKey(score, instrument, note, rate), out bool mono);
            if (mono)
            {
                AddMono(data, (float)(note.Velocity * gl), (float)(note.Velocity * gr), start, left, right, loop);
            }
            else
            {
                Add(data, (float)(note.Velocity * gl), (float)(note.Velocity * gr), start, left, right, loop);
            }
        }
    }

    private static (ScoreInstrument, int, int) NoteKey(Score score, ScoreInstrument instrument, ScoreNote note, int rate)
    {
        int start = score.BeatFrame(note.Beat, rate);
        int gate = score.BeatFrame(note.Beat + note.Beats, rate) - start;
        return (instrument, Math.Clamp(note.Pitch + instrument.Transpose, 0, 127), gate);
    }

    /// <summary>Adds a note's frames from <paramref name="start"/>; past the end they wrap (loop) or are dropped.</summary>
    private static void Add(ReadOnlySpan<float> data, float gainLeft, float gainRight, int start, Span<float> left, Span<float> right, bool wrap)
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

    /// <summary>A note kept as one channel that both sides play: the same sums as its two equal channels.</summary>
    private static void AddMono(ReadOnlySpan<float> data, float gainLeft, float gainRight, int start, Span<float> left, Span<float> right, bool wrap)
    {
        int frames = left.Length;
        for (int i = 0; i < data.Length; i++)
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
            left[at] += data[i] * gainLeft;
            right[at] += data[i] * gainRight;
        }
    }

    /// <summary>
    /// The recipe as one note of <paramref name="gateFrames"/>: sustaining layers are released at
    /// the gate and the clip lasts until their release is over; delay and reverb are left to the track.
    /// </summary>
    /// <summary>The instrument's recipe for one note held <paramref name="gateFrames"/>: sustaining layers held that long, without the track's effects.</summary>
    internal static SoundRecipe NoteRecipe(ScoreInstrument instrument, int gateFrames, int rate)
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
        return recipe with { Length = Math.Max(length, 0.001), Layers = layers, Delay = null, Reverb = null };
    }

    private static AudioClip[] Finish(Score score, int rate, float[][] mixes, float peak)
    {
        double gain = Gain(score, peak);
        var clips = new AudioClip[mixes.Length];
        for (int s = 0; s < mixes.Length; s++)
        {
            ScoreSection section = score.Sections[s];
            FinishFrames(mixes[s], gain, section, rate, 0, mixes[s].Length / 2);
            clips[s] = AudioClip.Wrap($"{score.Name}#{section.Name}", mixes[s], 2, rate);
        }
        return clips;
    }

    /// <summary>A send's two channels with room for the preroll and the longest section, and the reverb's scratch; one per score.</summary>
    private sealed class SendBuffer : IDisposable
    {
        private readonly NativeBuffer<float> _left;
        private readonly NativeBuffer<float> _right;
        private readonly NativeBuffer<float> _scratch;

        public SendBuffer(int capacity)
        {
            Capacity = capacity;
            _left = new NativeBuffer<float>(capacity);
            _right = new NativeBuffer<float>(capacity);
            _scratch = new NativeBuffer<float>(Reverb.ScratchLength(capacity));
        }

        public int Capacity { get; }

        public Span<float> Left => _left.Span;

        public Span<float> Right => _right.Span;

        public Span<float> Scratch => _scratch.Span;

        public void Dispose()
        {
            _left.Free();
            _right.Free();
            _scratch.Free();
        }
    }

    /// <summary>
    /// Every distinct note (instrument, pitch, held frames) rendered once, in parallel, when the first
    /// track that plays it is rendered, into native memory given back once the last track that plays it
    /// is done: a score holds only the notes of tracks to come, and leaves no garbage. A note whose two
    /// channels came out the same, as every centred recipe's do, keeps one. The notes are most of what
    /// a rendering holds.
    /// </summary>
    private sealed class NoteStore : IDisposable
    {
        private readonly Score _score;
        private readonly int _rate;
        private readonly Dictionary<(ScoreInstrument, int, int), int> _tracksLeft = new();
        private readonly Dictionary<(ScoreInstrument, int, int), (NativeBuffer<float> Data, bool Mono)> _clips = new();

        public NoteStore(Score score, int rate)
        {
            _score = score;
            _rate = rate;
            foreach (ScoreSection section in score.Sections)
            {
                foreach (ScoreTrack track in section.Tracks)
                {
                    foreach (var key in Distinct(track))
                    {
                        _tracksLeft[key] = _tracksLeft.GetValueOrDefault(key) + 1;
                    }
                }
            }
        }

        /// <summary>The note's interleaved frames, or its one channel.</summary>
        public ReadOnlySpan<float> Get((ScoreInstrument, int, int) key, out bool mono)
        {
            (NativeBuffer<float> data, mono) = _clips[key];
            return data.Span;
        }

        /// <summary>Renders the track's notes not rendered yet.</summary>
        public void Prepare(ScoreTrack track)
        {
            List<(ScoreInstrument, int, int)> missing = Distinct(track);
            missing.RemoveAll(_clips.ContainsKey);
            var recipes = new SoundRecipe[missing.Count];
            var kept = new (NativeBuffer<float> Data, bool Mono)[missing.Count];
            for (int i = 0; i < missing.Count; i++)
            {
                recipes[i] = NoteRecipe(missing[i].Item1, missing[i].Item3, _rate);
            }
            // A few at a time, each in working buffers passed from note to note: a long note's run to
            // tens of megabytes, and fresh ones per note would be as much again to give back.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Sequential ? 1 : NotesAtOnce };
            Parallel.For(0, missing.Count, options, i =>
            {
                int need = Synthesizer.WorkLength(recipes[i], _rate);
                if (!NoteWork.TryTake(out NativeBuffer<double>? work) || work.Length < need)
                {
                    int length = Math.Max(need, work?.Length ?? 0);
                    work?.Free();
                    work = new NativeBuffer<double>(length);
                }
                int floats = Synthesizer.FrameCount(recipes[i].Length, _rate) * 2;
                if (!NoteFrames.TryTake(out NativeBuffer<float>? frames) || frames.Length < floats)
                {
                    int size = Math.Max(floats, frames?.Length ?? 0);
                    frames?.Free();
                    frames = new NativeBuffer<float>(size);
                }
                try
                {
                    Span<float> stereo = frames.Span[..floats];
                    Synthesizer.RenderInto(recipes[i], _rate, missing[i].Item2, work.Span, stereo);
                    kept[i] = Keep(stereo);
                }
                finally
                {
                    NoteWork.Add(work);
                    NoteFrames.Add(frames);
                }
            });
            for (int i = 0; i < missing.Count; i++)
            {
                _clips[missing[i]] = kept[i];
            }
        }

        /// <summary>Gives back the notes of the track that no later track plays.</summary>
        public void Done(ScoreTrack track)
        {
            foreach (var key in Distinct(track))
            {
                if (--_tracksLeft[key] == 0 && _clips.Remove(key, out (NativeBuffer<float> Data, bool) clip))
                {
                    clip.Data.Free();
                }
            }
        }

        /// <summary>Gives back every note still held (a rendering that stopped early).</summary>
        public void Dispose()
        {
            foreach ((NativeBuffer<float> data, _) in _clips.Values)
            {
                data.Free();
            }
            _clips.Clear();
        }

        // One channel when both are the same to the bit (a zero's sign too), so the sums are unchanged.
        private static (NativeBuffer<float> Data, bool Mono) Keep(ReadOnlySpan<float> stereo)
        {
            ReadOnlySpan<int> bits = MemoryMarshal.Cast<float, int>(stereo);
            bool mono = true;
            for (int f = 0; f < bits.Length && mono; f += 2)
            {
                mono = bits[f] == bits[f + 1];
            }
            var data = new NativeBuffer<float>(mono ? stereo.Length / 2 : stereo.Length);
            Span<float> into = data.Span;
            if (mono)
            {
                for (int f = 0; f < into.Length; f++)
                {
                    into[f] = stereo[2 * f];
                }
            }
            else
            {
                stereo.CopyTo(into);
            }
            return (data, mono);
        }

        // The track's notes, each once, in the order it first plays them.
        private List<(ScoreInstrument, int, int)> Distinct(ScoreTrack track)
        {
            var keys = new List<(ScoreInstrument, int, int)>();
            var seen = new HashSet<(ScoreInstrument, int, int)>();
            foreach (ScoreNote note in track.Notes)
            {
                var key = NoteKey(_score, track.Instrument, note, _rate);
                if (seen.Add(key))
                {
                    keys.Add(key);
                }
            }
            return keys;
        }
    }
}
