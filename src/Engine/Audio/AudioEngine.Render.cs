using System;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>The audio thread's side: one block per call, no allocation, no lock.</summary>
public sealed partial class AudioEngine
{
    private Voice[] _voices = null!;
    private MixGraph _graph;
    private MasterLimiter? _limiter;
    private MasterLimiter? _limiterSeen;
    private readonly OutputFade _fade = new();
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
    private static bool _renderingOnThisThread;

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
        _renderingOnThisThread = true;
        try
        {
            MixBlock(output, frames, framesAhead);
        }
        finally
        {
            _renderingOnThisThread = false;
        }
    }

    /// <summary>The main-thread side must never be entered from inside a render (a tap, a device callback).</summary>
    private static void AssertNotRendering()
    {
        if (_renderingOnThisThread)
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
        _fade.Apply(output);
        WriteTap(output);
        Publish(framesAhead);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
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
            if (!v.active || v.endUnreported)
            {
                continue;
            }
            bool wasStarted = v.started;
            // A voice that was heard last block and is virtual now still gets its bus, to fade out on.
            float[]? bus = v.@virtual && !v.audible ? null : graph.Bus(v.group < graph.Count ? v.group : 0);
            if (v.@virtual && v.audible)
            {
                _voicesFadedToVirtual++;
            }
            bool done = v.Render(bus, blockStart, frames, out long late);
            if (late > 0)
            {
                _events.TryWrite(new AudioEvent(AudioEventKind.StartedLate, new VoiceId(slot, v.generation), late));
            }
            if (done)
            {
                EndVoice(slot, v);
            }
            else if (v.started || wasStarted)
            {
                Volatile.Write(ref _position[slot], v.position);
                PublishStatus(slot, v);
            }
        }
    }

    /// <summary>A voice starting in this block with an instance limit takes over from the oldest of its clip beyond it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    private void LimitInstances(long blockStart, int frames)
    {
        Voice[] voices = _voices;
        long blockEnd = blockStart + frames;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            if (!v.active || v.started || v.endUnreported || v.maxInstances <= 0 || v.startFrame >= blockEnd || v.endFrame <= v.startFrame)
            {
                continue;
            }
            long at = Math.Max(v.startFrame, blockStart);
            while (true)
            {
                int count = 0;
                Voice? oldest = null;
                for (int other = 0; other < voices.Length; other++)
                {
                    Voice o = voices[other];
                    if (other == slot || !o.active || o.endUnreported || o.Clip != v.Clip || o.endFrame <= at + StealFadeFrames)
                    {
                        continue;
                    }
                    bool earlier = o.started || o.startFrame < v.startFrame || (o.startFrame == v.startFrame && other < slot);
                    if (!earlier)
                    {
                        continue;
                    }
                    count++;
                    if (oldest is null || o.startFrame < oldest.startFrame)
                    {
                        oldest = o;
                    }
                }
                if (count < v.maxInstances || oldest is null)
                {
                    break;
                }
                oldest.FadeOutFrom(at, StealFadeFrames);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    private void MarkVirtualVoices(long blockStart, int frames)
    {
        Voice[] voices = _voices;
        int count = 0;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            v.@virtual = false;
            if (v.active && !v.endUnreported && v.SoundsIn(blockStart, frames))
            {
                _candidates[count] = slot;
                AudioMixerGroup group = _graph.Groups[v.group < _graph.Count ? v.group : 0];
                _scores[count] = v.volume * group.TargetGain;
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
            voices[_candidates[j]].@virtual = true;
        }
    }

    private bool Louder(int a, int b)
    {
        if (_scores[a] != _scores[b])
        {
            return _scores[a] > _scores[b];
        }
        return _voices[_candidates[a]].startFrame > _voices[_candidates[b]].startFrame;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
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
        int generation = v.generation;
        Volatile.Write(ref _status[slot], (long)generation << 32);
        if (_events.TryWrite(new AudioEvent(AudioEventKind.VoiceEnded, new VoiceId(slot, generation), 0)))
        {
            v.Release();
        }
        else
        {
            // The main thread is behind; keep the slot until it has heard of the end.
            v.endUnreported = true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    private void RetryEndReports()
    {
        Voice[] voices = _voices;
        for (int slot = 0; slot < voices.Length; slot++)
        {
            Voice v = voices[slot];
            if (v.active && v.endUnreported && _events.TryWrite(new AudioEvent(AudioEventKind.VoiceEnded, new VoiceId(slot, v.generation), 0)))
            {
                v.endUnreported = false;
                v.Release();
            }
        }
    }

    private void PublishStatus(int slot, Voice v)
    {
        int flags = (v.started ? FlagStarted : 0) | (v.@virtual ? FlagVirtual : 0);
        Volatile.Write(ref _status[slot], ((long)v.generation << 32) | (uint)flags);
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    private void DrainCommands()
    {
        while (_commands.TryRead(out VoiceCommand c))
        {
            if (c.type == VoiceCommand.Kind.Graph)
            {
                _graph = c.graph!;
                continue;
            }
            if (c.type == VoiceCommand.Kind.Limiter)
            {
                _limiter = c.limiter;
                continue;
            }
            Voice v = _voices[c.slot];
            if (c.type == VoiceCommand.Kind.Start)
            {
                v.Begin(c, _mixFrame, _audioRate);
                Volatile.Write(ref _position[c.slot], c.position);
                PublishStatus(c.slot, v);
                continue;
            }
            if (!v.active || v.generation != c.generation || v.endUnreported)
            {
                continue;
            }
            Apply(v, c);
        }
    }

    private void Apply(Voice v, in VoiceCommand c)
    {
        switch (c.type)
        {
            case VoiceCommand.Kind.End:
                v.endFrame = c.frame < _mixFrame ? Math.Min(v.endFrame, _mixFrame + Voice.FadeFrames) : c.frame;
                v.fadeOutFrames = Math.Max(Voice.FadeFrames, c.fadeFrames);
                if (!v.started && v.endFrame <= v.startFrame)
                {
                    v.endFrame = v.startFrame;
                }
                break;
            case VoiceCommand.Kind.Stop:
                v.StopFrom(_mixFrame);
                break;
            case VoiceCommand.Kind.Volume:
                v.volume = c.volume;
                break;
            case VoiceCommand.Kind.Pitch:
                v.pitch = c.pitch;
                break;
            case VoiceCommand.Kind.Loop:
                v.loop = c.loop;
                break;
            case VoiceCommand.Kind.Group:
                v.group = c.group;
                break;
            case VoiceCommand.Kind.Seek:
                v.position = Math.Min(c.position, Math.Max(0, v.Clip!.Samples - 1));
                break;
        }
    }
}
