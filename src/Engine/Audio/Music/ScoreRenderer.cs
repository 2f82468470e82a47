using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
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
/// Sections are rendered one after another in single precision through buffers sized for the
/// longest one and reused from score to score, and a note is kept only until the last section that
/// plays it; all of it in native memory, so a first start that renders every score leaves the
/// collector almost nothing and holds little more than one score's sections at a time.
/// </remarks>
public static class ScoreRenderer
{
    // A section that does not loop ends on a short fade, so its clip never ends on a click.
    private const double EndFadeSeconds = 0.01;

    // Echo and reverb tails of the recipes die away well within this (60 dB in about three seconds).
    private const double PrerollSeconds = 8.0;

    // Sends rendered side by side; each holds a buffer as long as the preroll and the longest section.
    private const int SendsAtOnce = 2;

    private const int NotesAtOnce = 4;

    // Kept from one rendering for the next, in native memory (see NativeBuffer); taken out while in use.
    private static SendBuffer[]? _spare;
    private static NativeBuffer<float>? _spareMix;

    // The notes' working buffers, passed from note to note and from score to score.
    private static readonly ConcurrentBag<NativeBuffer<double>> NoteWork = new();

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
        float peak = RenderRaw(score, sampleRate, (s, frames) => mixes[s] = new float[frames * 2], (_, _) => { });
        return Finish(score, sampleRate, mixes, peak);
    }

    /// <summary>
    /// Renders every section into one buffer reused from section to section and hands each, before the
    /// score's gain, to <paramref name="rendered"/>; gives the gain that <see cref="FinishFrames"/> applies.
    /// Memory stays near one section's size whatever the score's length.
    /// </summary>
    public static double RenderUnscaled(Score score, int sampleRate, Action<int, ReadOnlySpan<float>> rendered)
    {
        NativeBuffer<float>? mix = Interlocked.Exchange(ref _spareMix, null);
        try
        {
            float peak = RenderRaw(score, sampleRate, (_, frames) =>
            {
                if (mix is null || mix.Length < frames * 2)
                {
                    mix?.Free();
                    mix = new NativeBuffer<float>(LongestFrames(score, sampleRate) * 2);
                }
                return mix.Memory;
            }, rendered);
            return Gain(score, peak);
        }
        finally
        {
            Keep(ref _spareMix, mix);
        }
    }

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

    // Each section into the buffer that mixFor gives (at least its frames), then to rendered; gives the peak.
    private static float RenderRaw(Score score, int sampleRate, Func<int, int, Memory<float>> mixFor, Action<int, ReadOnlySpan<float>> rendered)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        int preroll = (int)(PrerollSeconds * sampleRate);
        SendBuffer[] buffers = TakeBuffers(preroll + LongestFrames(score, sampleRate));
        var notes = new NoteStore(score, sampleRate);
        float peak = 0;
        try
        {
            for (int s = 0; s < score.Sections.Count; s++)
            {
                int frames = score.BarFrames(sampleRate, score.Sections[s].Bars);
                Memory<float> mix = mixFor(s, frames)[..(frames * 2)];
                mix.Span.Clear();
                RenderSection(score, s, sampleRate, notes, buffers, mix, frames);
                notes.Release(s);
                foreach (float sample in mix.Span)
                {
                    peak = Math.Max(peak, Math.Abs(sample));
                }
                rendered(s, mix.Span);
            }
        }
        finally
        {
            notes.Dispose();
            Keep(ref _spare, buffers);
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
        Keep(ref _spareMix, null);
        while (NoteWork.TryTake(out NativeBuffer<double>? work))
        {
            work.Free();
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
            case SendBuffer[] sends:
                foreach (SendBuffer send in sends)
                {
                    send.Dispose();
                }
                break;
        }
    }

    // The kept buffers if they are large enough (a rendering at the same time makes its own).
    private static SendBuffer[] TakeBuffers(int capacity)
    {
        SendBuffer[]? spare = Interlocked.Exchange(ref _spare, null);
        if (spare is not null && spare[0].Capacity >= capacity)
        {
            return spare;
        }
        Free(spare);
        var buffers = new SendBuffer[Sequential ? 1 : Math.Min(SendsAtOnce, Math.Max(1, Environment.ProcessorCount / 2))];
        for (int i = 0; i < buffers.Length; i++)
        {
            buffers[i] = new SendBuffer(capacity);
        }
        return buffers;
    }

    /// <summary>One section's mix into the cleared start of <paramref name="mix"/>, interleaved and before the score's gain.</summary>
    private static void RenderSection(Score score, int index, int rate, NoteStore notes, SendBuffer[] buffers, Memory<float> mix, int frames)
    {
        ScoreSection section = score.Sections[index];
        notes.Prepare(index);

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
        var free = new ConcurrentBag<SendBuffer>(buffers);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Sequential ? 1 : buffers.Length };
        Parallel.ForEach(sends, options, send =>
        {
            free.TryTake(out SendBuffer? buffer);
            int preroll = RenderSend(score, section, rate, notes, buffer!, send.Delay, send.Reverb, send.Tracks);
            lock (free)
            {
                Span<float> sum = mix.Span;
                Span<float> left = buffer!.Left;
                Span<float> right = buffer.Right;
                for (int f = 0; f < frames; f++)
                {
                    sum[2 * f] += left[preroll + f];
                    sum[(2 * f) + 1] += right[preroll + f];
                }
            }
            free.Add(buffer!);
        });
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
            AddTrack(score, track, rate, notes, left[preroll..], right[preroll..], section.Loop);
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
            Add(notes.Get(NoteKey(score, instrument, note, rate)), (float)(note.Velocity * gl), (float)(note.Velocity * gr), start, left, right, loop);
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
            _scratch = new NativeBuffer<float>(capacity);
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
    /// section that plays it is rendered, into native memory given back after the last section that
    /// plays it: a score holds only the notes of the sections still to come, and leaves no garbage.
    /// </summary>
    private sealed class NoteStore : IDisposable
    {
        private readonly Score _score;
        private readonly int _rate;
        private readonly Dictionary<(ScoreInstrument, int, int), int> _lastUse = new();
        private readonly Dictionary<(ScoreInstrument, int, int), NativeBuffer<float>> _clips = new();

        public NoteStore(Score score, int rate)
        {
            _score = score;
            _rate = rate;
            for (int s = 0; s < score.Sections.Count; s++)
            {
                foreach (var key in Keys(s))
                {
                    _lastUse[key] = s;
                }
            }
        }

        /// <summary>The note's interleaved frames.</summary>
        public ReadOnlySpan<float> Get((ScoreInstrument, int, int) key) => _clips[key].Span;

        public void Prepare(int section)
        {
            var wanted = new HashSet<(ScoreInstrument, int, int)>();
            var missing = new List<(ScoreInstrument, int, int)>();
            foreach (var key in Keys(section))
            {
                if (!_clips.ContainsKey(key) && wanted.Add(key))
                {
                    missing.Add(key);
                }
            }
            var recipes = new SoundRecipe[missing.Count];
            var samples = new NativeBuffer<float>[missing.Count];
            for (int i = 0; i < missing.Count; i++)
            {
                recipes[i] = NoteRecipe(missing[i].Item1, missing[i].Item3, _rate);
                samples[i] = new NativeBuffer<float>(Synthesizer.FrameCount(recipes[i].Length, _rate) * 2);
                _clips[missing[i]] = samples[i];
            }
            // A few at a time, each in a working buffer passed from note to note: a long note's
            // runs to tens of megabytes, and a fresh one per note would be as much again to give back.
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
                try
                {
                    Synthesizer.RenderInto(recipes[i], _rate, missing[i].Item2, work.Span, samples[i].Span);
                }
                finally
                {
                    NoteWork.Add(work);
                }
            });
        }

        /// <summary>Gives back the notes no later section plays.</summary>
        public void Release(int section)
        {
            foreach (KeyValuePair<(ScoreInstrument, int, int), int> use in _lastUse)
            {
                if (use.Value == section && _clips.Remove(use.Key, out NativeBuffer<float>? clip))
                {
                    clip.Free();
                }
            }
        }

        /// <summary>Gives back every note still held (a rendering that stopped early).</summary>
        public void Dispose()
        {
            foreach (NativeBuffer<float> clip in _clips.Values)
            {
                clip.Free();
            }
            _clips.Clear();
        }

        private IEnumerable<(ScoreInstrument, int, int)> Keys(int section)
        {
            foreach (ScoreTrack track in _score.Sections[section].Tracks)
            {
                foreach (ScoreNote note in track.Notes)
                {
                    yield return NoteKey(_score, track.Instrument, note, _rate);
                }
            }
        }
    }
}
