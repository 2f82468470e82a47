using System;
using System.Diagnostics;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>The audio thread's side: one block per call, no allocation, no lock.</summary>
public sealed partial class AudioEngine
{
    private Voice[] _voices = null!;
    private MixGraph _graph;
    private int[] _candidates = null!;
    private float[] _scores = null!;
    private int _audioBlockSize;
    private int _audioRate;
    private long _mixFrame;
    private long _lastHeard;

    [ThreadStatic]
    private static bool _t_rendering;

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
        _t_rendering = true;
        try
        {
            MixBlock(output, frames, framesAhead);
        }
        finally
        {
            _t_rendering = false;
        }
    }

    /// <summary>The main-thread side must never be entered from inside a render (a tap, a device callback).</summary>
    private static void AssertNotRendering()
    {
        if (_t_rendering)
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
            _mixFrame += frames;
        }
        Volatile.Read(ref _tap)?.Write(output, _audioRate);
        Publish(framesAhead);
    }

    private void MixVoices(int frames)
    {
        MixGraph graph = _graph;
        Array.Clear(graph.Touched);
        long blockStart = _mixFrame;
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
            float[]? bus = v.@virtual ? null : graph.Bus(v.group < graph.Count ? v.group : 0);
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
            if (!graph.Touched[g])
            {
                continue;
            }
            float[] bus = graph.Buses[g];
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
        long heard = Math.Max(_lastHeard, _mixFrame - Math.Max(0, framesAhead));
        _lastHeard = heard;
        double dsp = _baseSeconds + (heard - _baseFrame) / (double)_audioRate;
        _clock.Publish(heard, dsp, Stopwatch.GetTimestamp(), framesAhead, _audioRate);
    }

    private void DrainCommands()
    {
        while (_commands.TryRead(out VoiceCommand c))
        {
            if (c.type == VoiceCommand.Kind.Graph)
            {
                _graph = c.graph!;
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
