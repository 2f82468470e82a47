using System;
using System.Diagnostics;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>The audio thread's side: one block per call, no allocation, no lock.</summary>
public sealed partial class AudioEngine
{
    private Voice[] _voices = null!;
    private MixGraph _graph;
    private MasterLimiter? _limiter;
    private MasterLimiter? _limiterSeen;
    private int _tapSkip;

    // About 8 ms at 48 kHz: long enough that a cut-off ring leaves no click.
    private const int StealFadeFrames = 384;
    private int[] _candidates = null!;
    private float[] _scores = null!;
    private int _audioBlockSize;
    private int _audioRate;
    private long _mixFrame;
    private long _lastHeard;
    private long _voicesFadedToVirtual;

    /// <summary>Voices that lost their real voice while sounding; each faded out over a few dozen frames.</summary>
    public long VoicesFadedToVirtual => Volatile.Read(ref _voicesFadedToVirtual);

    [ThreadStatic]
    private static bool t_rendering;

    /// <summary>
    /// Mixes the next block into <paramref name="destination"/> (block size × 2 interleaved
    /// floats) and publishes the clock. <paramref name="framesAhead"/> is how many frames will lie
    /// between the newest mixed sample and the listener once this block is queued: the device's
    /// queue, this block included, plus its own latency. Called by the device's thread only.
    /// </summary>
    public void RenderBlock(Span<float> destination, int framesAhead)
    {
        int frames = _audioBlockSize;
        if (destination.Length < frames * 2)
        {
            throw new ArgumentException($"A block needs {frames * 2} floats", nameof(destination));
        }
        Span<float> output = destination.Slice(0, frames * 2);
        t_rendering = true;
        try
        {
            MixBlock(output, frames, framesAhead);
        }
        finally
        {
            t_rendering = false;
        }
    }

    /// <summary>The main-thread side must never be entered from inside a render (a tap, a device callback).</summary>
    private static void AssertNotRendering()
    {
        if (t_rendering)
        {
            throw new InvalidOperationException("The audio engine's main-thread API was called from inside a mixed block");
        }
    }

    private void MixBlock(Span<float> output, int frames, int framesAhead)
    {
        DrainCommands();
        RetryEndReports();
        if (_paused)
        {
            output.Clear();
        }
        else
        {
            MixVoices(frames);
            SumBuses(output, frames);
            MasterBus(output);
            _mixFrame += frames;
        }
        WriteTap(output);
        Publish(framesAhead);
    }

    private void MixVoices(int frames)
    {
        MixGraph graph = _graph;
        Array.Clear(graph.Touched);
        long blockStart = _mixFrame;
        LimitInstances(blockStart, frames);
        MarkVirtualVoices(blockStart, frames);
        Voice[] voices = _voices;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            if (!v.Active || v.EndUnreported)
            {
                continue;
            }
            bool wasStarted = v.Started;
            // A voice that was heard last block and is virtual now still gets its bus, to fade out on.
            float[]? bus = v.Virtual && !v.Audible ? null : graph.Bus(v.Group < graph.Count ? v.Group : 0);
            if (v.Virtual && v.Audible)
            {
                _voicesFadedToVirtual++;
            }
            bool done = v.Render(bus, blockStart, frames, out long late);
            if (late > 0)
            {
                _events.TryWrite(new AudioEvent(AudioEventKind.StartedLate, new VoiceId(slot, v.Generation), late));
            }
            if (done)
            {
                EndVoice(slot, v);
            }
            else if (v.Started || wasStarted)
            {
                Volatile.Write(ref _position[slot], v.Position);
                PublishStatus(slot, v);
            }
        }
    }

    /// <summary>A voice starting in this block with an instance limit takes over from the oldest of its clip beyond it.</summary>
    private void LimitInstances(long blockStart, int frames)
    {
        Voice[] voices = _voices;
        long blockEnd = blockStart + frames;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            if (!v.Active || v.Started || v.EndUnreported || v.MaxInstances <= 0 || v.StartFrame >= blockEnd || v.EndFrame <= v.StartFrame)
            {
                continue;
            }
            long at = Math.Max(v.StartFrame, blockStart);
            while (true)
            {
                int count = 0;
                Voice? oldest = null;
                for (int other = 0; other < voices.Length; other++)
                {
                    Voice o = voices[other];
                    if (other == slot || !o.Active || o.EndUnreported || o.Clip != v.Clip || o.EndFrame <= at + StealFadeFrames)
                    {
                        continue;
                    }
                    bool earlier = o.Started || o.StartFrame < v.StartFrame || (o.StartFrame == v.StartFrame && other < slot);
                    if (!earlier)
                    {
                        continue;
                    }
                    count++;
                    if (oldest is null || o.StartFrame < oldest.StartFrame)
                    {
                        oldest = o;
                    }
                }
                if (count < v.MaxInstances || oldest is null)
                {
                    break;
                }
                oldest.FadeOutFrom(at, StealFadeFrames);
            }
        }
    }

    private void MarkVirtualVoices(long blockStart, int frames)
    {
        Voice[] voices = _voices;
        int count = 0;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            v.Virtual = false;
            if (v.Active && !v.EndUnreported && v.SoundsIn(blockStart, frames))
            {
                _candidates[count] = slot;
                AudioMixerGroup group = _graph.Groups[v.Group < _graph.Count ? v.Group : 0];
                _scores[count] = v.Volume * group.TargetGain;
                count++;
            }
        }
        int real = _config.RealVoices;
        if (count <= real)
        {
            return;
        }
        // Partial selection: the loudest win; among equals the newest start.
        for (int k = 0; k < real; k++)
        {
            int best = k;
            for (int j = k + 1; j < count; j++)
            {
                if (Louder(j, best))
                {
                    best = j;
                }
            }
            (_candidates[k], _candidates[best]) = (_candidates[best], _candidates[k]);
            (_scores[k], _scores[best]) = (_scores[best], _scores[k]);
        }
        for (int j = real; j < count; j++)
        {
            voices[_candidates[j]].Virtual = true;
        }
    }

    private bool Louder(int a, int b)
    {
        if (_scores[a] != _scores[b])
        {
            return _scores[a] > _scores[b];
        }
        return _voices[_candidates[a]].StartFrame > _voices[_candidates[b]].StartFrame;
    }

    private void SumBuses(Span<float> output, int frames)
    {
        MixGraph graph = _graph;
        int samples = frames * 2;
        for (int g = graph.Count - 1; g >= 0; g--)
        {
            AudioMixerGroup group = graph.Groups[g];
            float target = group.TargetGain;
            float start = group.CurrentGain < 0f ? target : group.CurrentGain;
            group.CurrentGain = target;
            BusCompressor? compressor = group.Compressor;
            if (!graph.Touched[g])
            {
                compressor?.Idle(samples, _audioRate);
                continue;
            }
            float[] bus = graph.Buses[g];
            if (compressor is not null)
            {
                (float from, float to) = compressor.Advance(bus, samples, _audioRate);
                start *= from;
                target *= to;
            }
            Span<float> into = g == 0 ? output : graph.Bus(graph.Parents[g]);
            float step = (target - start) / frames;
            if (g == 0)
            {
                for (int i = 0; i < samples; i += 2)
                {
                    float gain = start + step * (i >> 1);
                    into[i] = bus[i] * gain;
                    into[i + 1] = bus[i + 1] * gain;
                }
            }
            else
            {
                for (int i = 0; i < samples; i += 2)
                {
                    float gain = start + step * (i >> 1);
                    into[i] += bus[i] * gain;
                    into[i + 1] += bus[i + 1] * gain;
                }
            }
        }
        if (!graph.Touched[0])
        {
            output.Clear();
        }
        if (_config.SpeakerMode == AudioSpeakerMode.Mono)
        {
            for (int i = 0; i < samples; i += 2)
            {
                float m = 0.5f * (output[i] + output[i + 1]);
                output[i] = m;
                output[i + 1] = m;
            }
        }
    }

    /// <summary>
    /// The tap sees what is heard. When a limiter comes in, its look-ahead first sends out silence
    /// from the delay line; the tap skips that, so its frames stay the timeline's frames.
    /// </summary>
    private void WriteTap(Span<float> output)
    {
        if (_limiter != _limiterSeen)
        {
            _tapSkip = _limiter is not null ? MasterLimiter.DelayFrames : 0;
            _limiterSeen = _limiter;
        }
        int skip = Math.Min(_tapSkip, output.Length / 2);
        _tapSkip -= skip;
        if (skip * 2 < output.Length)
        {
            Volatile.Read(ref _tap)?.Write(output.Slice(skip * 2), _audioRate);
        }
    }

    /// <summary>A broken sample (from a clip or a group gain) becomes silence before it can reach the card; then the limiter.</summary>
    private void MasterBus(Span<float> output)
    {
        for (int i = 0; i < output.Length; i++)
        {
            if (!float.IsFinite(output[i]))
            {
                output[i] = 0f;
            }
        }
        _limiter?.Process(output);
    }

    private void EndVoice(int slot, Voice v)
    {
        int generation = v.Generation;
        Volatile.Write(ref _status[slot], (long)generation << 32);
        if (_events.TryWrite(new AudioEvent(AudioEventKind.VoiceEnded, new VoiceId(slot, generation), 0)))
        {
            v.Release();
        }
        else
        {
            // The main thread is behind; keep the slot until it has heard of the end.
            v.EndUnreported = true;
        }
    }

    private void RetryEndReports()
    {
        Voice[] voices = _voices;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            if (v.Active && v.EndUnreported && _events.TryWrite(new AudioEvent(AudioEventKind.VoiceEnded, new VoiceId(slot, v.Generation), 0)))
            {
                v.EndUnreported = false;
                v.Release();
            }
        }
    }

    private void PublishStatus(int slot, Voice v)
    {
        int flags = (v.Started ? FlagStarted : 0) | (v.Virtual ? FlagVirtual : 0);
        Volatile.Write(ref _status[slot], ((long)v.Generation << 32) | (uint)flags);
    }

    private void Publish(int framesAhead)
    {
        // The limiter's look-ahead is heard as latency, so the clock still names the sample being heard.
        framesAhead = Math.Max(0, framesAhead) + (_limiter is null ? 0 : MasterLimiter.DelayFrames);
        long heard = Math.Max(_lastHeard, _mixFrame - framesAhead);
        _lastHeard = heard;
        double dsp = _baseSeconds + (heard - _baseFrame) / (double)_audioRate;
        _clock.Publish(heard, dsp, Stopwatch.GetTimestamp(), framesAhead, _audioRate);
    }

    private void DrainCommands()
    {
        while (_commands.TryRead(out VoiceCommand c))
        {
            if (c.Type == VoiceCommand.Kind.Graph)
            {
                _graph = c.Graph!;
                continue;
            }
            if (c.Type == VoiceCommand.Kind.Limiter)
            {
                _limiter = c.Limiter;
                continue;
            }
            Voice v = _voices[c.Slot];
            if (c.Type == VoiceCommand.Kind.Start)
            {
                v.Begin(c, _mixFrame, _audioRate);
                Volatile.Write(ref _position[c.Slot], c.Position);
                PublishStatus(c.Slot, v);
                continue;
            }
            if (!v.Active || v.Generation != c.Generation || v.EndUnreported)
            {
                continue;
            }
            Apply(v, c);
        }
    }

    private void Apply(Voice v, in VoiceCommand c)
    {
        switch (c.Type)
        {
            case VoiceCommand.Kind.End:
                v.EndFrame = c.Frame < _mixFrame ? Math.Min(v.EndFrame, _mixFrame + Voice.FadeFrames) : c.Frame;
                v.FadeOutFrames = Math.Max(Voice.FadeFrames, c.FadeFrames);
                if (!v.Started && v.EndFrame <= v.StartFrame)
                {
                    v.EndFrame = v.StartFrame;
                }
                break;
            case VoiceCommand.Kind.Stop:
                v.StopFrom(_mixFrame);
                break;
            case VoiceCommand.Kind.Volume:
                v.Volume = c.Volume;
                break;
            case VoiceCommand.Kind.Pitch:
                v.Pitch = c.Pitch;
                break;
            case VoiceCommand.Kind.Loop:
                v.Loop = c.Loop;
                break;
            case VoiceCommand.Kind.Group:
                v.Group = c.Group;
                break;
            case VoiceCommand.Kind.Seek:
                v.Position = Math.Min(c.Position, Math.Max(0, v.Clip!.Samples - 1));
                break;
        }
    }
}
