using System;
using System.Collections.Generic;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>The main thread's side of the voices: ids, commands and the status the audio thread publishes.</summary>
public sealed partial class AudioEngine
{
    private const int FlagStarted = 1;
    private const int FlagVirtual = 2;

    private readonly Queue<VoiceCommand> _overflow = new();
    private readonly List<AudioEvent> _pendingEvents = new(64);
    private SpscRing<VoiceCommand> _commands = null!;
    private SpscRing<AudioEvent> _events = null!;

    // Main thread's table of slots.
    private int[] _generation = null!;
    private bool[] _live = null!;
    private long[] _startPosition = null!;
    private AudioClip?[] _clips = null!;
    private int[] _free = null!;
    private int _freeCount;
    private int _generationCounter;

    // Written by the audio thread after each block: (generation << 32 | flags), and the clip position.
    private long[] _status = null!;
    private double[] _position = null!;

    /// <summary>Voices that could not start because every slot was taken.</summary>
    public long DroppedVoices { get; private set; }

    /// <summary>Scheduled starts that arrived after their frame had been mixed.</summary>
    public long LateStarts { get; private set; }

    /// <summary>Voices in use (scheduled or sounding).</summary>
    public int ActiveVoices => _config.VirtualVoices - _freeCount;

    /// <summary>Starts <paramref name="clip"/> at the start of the next mixed block.</summary>
    public VoiceId Play(AudioClip clip, in VoiceStart start) => StartVoice(clip, start, VoiceCommand.Now);

    /// <summary>Starts <paramref name="clip"/> so that its first sample is the one heard at <paramref name="dspTime"/>; a time already mixed starts at once.</summary>
    public VoiceId PlayScheduled(AudioClip clip, in VoiceStart start, double dspTime) =>
        StartVoice(clip, start, ToFrame(dspTime));

    /// <summary>
    /// Ends the voice so that its last sound is just before the frame of <paramref name="dspTime"/>,
    /// fading out over the last <paramref name="fadeSeconds"/> (at least the short fade).
    /// </summary>
    public void SetScheduledEnd(VoiceId voice, double dspTime, double fadeSeconds = 0) =>
        SendToVoice(voice, new VoiceCommand
        {
            type = VoiceCommand.Kind.End,
            frame = ToFrame(dspTime),
            fadeFrames = (int)Math.Clamp(Math.Round(fadeSeconds * _config.SampleRate), 0, int.MaxValue),
        });

    /// <summary>Stops at once (after a fade of a millisecond or so); a voice still waiting never sounds.</summary>
    public void Stop(VoiceId voice) => SendToVoice(voice, new VoiceCommand { type = VoiceCommand.Kind.Stop });

    public void SetVolume(VoiceId voice, float volume) =>
        SendToVoice(voice, new VoiceCommand { type = VoiceCommand.Kind.Volume, volume = Math.Max(0f, volume) });

    public void SetPitch(VoiceId voice, float pitch) =>
        SendToVoice(voice, new VoiceCommand { type = VoiceCommand.Kind.Pitch, pitch = CheckPitch(pitch) });

    public void SetLoop(VoiceId voice, bool loop) =>
        SendToVoice(voice, new VoiceCommand { type = VoiceCommand.Kind.Loop, loop = loop });

    public void SetGroup(VoiceId voice, AudioMixerGroup? group) =>
        SendToVoice(voice, new VoiceCommand { type = VoiceCommand.Kind.Group, group = GroupIndex(group) });

    /// <summary>Moves the play position to clip frame <paramref name="position"/>.</summary>
    public void Seek(VoiceId voice, long position)
    {
        if (IsAlive(voice) && !HasStarted(voice))
        {
            _startPosition[voice.Slot] = position;
        }
        SendToVoice(voice, new VoiceCommand { type = VoiceCommand.Kind.Seek, position = Math.Max(0, position) });
    }

    /// <summary>True from the request until the voice has ended (scheduled voices included).</summary>
    public bool IsAlive(VoiceId voice)
    {
        PumpEvents();
        return !voice.IsNone && voice.Slot < _live.Length && _live[voice.Slot] && _generation[voice.Slot] == voice.Generation;
    }

    /// <summary>True once the mixer has reached the voice's start.</summary>
    public bool HasStarted(VoiceId voice) => (StatusFlags(voice) & FlagStarted) != 0;

    /// <summary>True while the voice advances without being mixed, because the real voices are taken.</summary>
    public bool IsVirtual(VoiceId voice) => (StatusFlags(voice) & FlagVirtual) != 0;

    /// <summary>The clip frame the voice has reached (its start position until it starts).</summary>
    public long GetPosition(VoiceId voice)
    {
        if (!IsAlive(voice))
        {
            return 0;
        }
        int slot = voice.Slot;
        long status = Volatile.Read(ref _status[slot]);
        if ((int)(status >> 32) != voice.Generation || ((int)status & FlagStarted) == 0)
        {
            return _startPosition[slot];
        }
        return (long)Volatile.Read(ref _position[slot]);
    }

    /// <summary>The clip the voice plays, or none once it has ended.</summary>
    public AudioClip? GetClip(VoiceId voice) => IsAlive(voice) ? _clips[voice.Slot] : null;

    /// <summary>Stops every voice (for a clean start between scenarios).</summary>
    public void StopAll()
    {
        for (int slot = 0; slot < _live.Length; slot++)
        {
            if (_live[slot])
            {
                Stop(new VoiceId(slot, _generation[slot]));
            }
        }
    }

    /// <summary>Called by a device (on its thread) when the output ran dry.</summary>
    public void ReportUnderrun()
    {
        long total = Interlocked.Increment(ref _underruns);
        _events.TryWrite(new AudioEvent(AudioEventKind.Underrun, VoiceId.None, total));
    }

    private VoiceId StartVoice(AudioClip clip, in VoiceStart start, long frame)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AssertNotRendering();
        PumpEvents();
        // Held before its samples are taken, so they are not handed to another clip while this voice reads them.
        clip.Hold();
        float[] data;
        try
        {
            // Here rather than on the mixer's thread: a deferred clip not yet made is made now, on this thread.
            data = clip.Data;
        }
        catch
        {
            clip.Unhold();
            throw;
        }
        clip.Touch();
        if (_freeCount == 0)
        {
            clip.Unhold();
            DroppedVoices++;
            return VoiceId.None;
        }
        int slot = _free[--_freeCount];
        // One counter for all slots and across resets, so no stale id ever matches a new voice.
        int generation = ++_generationCounter;
        if (generation <= 0)
        {
            generation = _generationCounter = 1;
        }
        _generation[slot] = generation;
        _live[slot] = true;
        _clips[slot] = clip;
        long position = Math.Clamp(start.StartPosition, 0, Math.Max(0, clip.Samples - 1));
        _startPosition[slot] = position;
        Send(new VoiceCommand
        {
            type = VoiceCommand.Kind.Start,
            slot = slot,
            generation = generation,
            clip = clip,
            data = data,
            frame = frame,
            position = position,
            volume = Math.Max(0f, start.Volume),
            pitch = CheckPitch(start.Pitch),
            loop = start.Loop,
            fadeIn = start.FadeIn,
            fadeFrames = Math.Max(0, start.FadeInFrames),
            group = GroupIndex(start.Group),
            maxInstances = Math.Max(0, start.MaxInstances),
        });
        return new VoiceId(slot, generation);
    }

    private void SendToVoice(VoiceId voice, VoiceCommand command)
    {
        if (!IsAlive(voice))
        {
            return;
        }
        command.slot = voice.Slot;
        command.generation = voice.Generation;
        Send(command);
    }

    private void Send(in VoiceCommand command)
    {
        AssertNotRendering();
        // Keep order: once anything waits in the overflow, everything after it waits too.
        if (_overflow.Count > 0)
        {
            FlushOverflow();
        }
        if (_overflow.Count > 0 || !_commands.TryWrite(command))
        {
            _overflow.Enqueue(command);
        }
    }

    private void FlushOverflow()
    {
        while (_overflow.Count > 0 && _commands.TryWrite(_overflow.Peek()))
        {
            _overflow.Dequeue();
        }
    }

    private void DiscardCommands()
    {
        _overflow.Clear();
        _commands.Clear();
    }

    private void PumpEvents()
    {
        while (_events.TryRead(out AudioEvent e))
        {
            switch (e.Kind)
            {
                case AudioEventKind.VoiceEnded:
                    FreeSlot(e.Voice);
                    break;
                case AudioEventKind.StartedLate:
                    LateStarts++;
                    break;
            }
            // Kept for Update only when someone listens, so an engine nobody updates does not grow.
            if (EventRaised is not null)
            {
                _pendingEvents.Add(e);
            }
        }
    }

    private void FreeSlot(VoiceId voice)
    {
        int slot = voice.Slot;
        if (!_live[slot] || _generation[slot] != voice.Generation)
        {
            return;
        }
        _live[slot] = false;
        _clips[slot]?.Unhold();
        _clips[slot] = null;
        _free[_freeCount++] = slot;
    }

    private int StatusFlags(VoiceId voice)
    {
        if (!IsAlive(voice))
        {
            return 0;
        }
        long status = Volatile.Read(ref _status[voice.Slot]);
        return (int)(status >> 32) == voice.Generation ? (int)status : 0;
    }

    private int GroupIndex(AudioMixerGroup? group)
    {
        if (group is null)
        {
            return 0;
        }
        if (group.Mixer is null || group.Mixer.Engine != this || group.GraphIndex < 0)
        {
            // A group of a mixer that is not attached here plays straight into the output.
            return 0;
        }
        return group.GraphIndex;
    }

    private static float CheckPitch(float pitch)
    {
        if (!(pitch > 0f) || float.IsInfinity(pitch))
        {
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "the pitch must be a positive number");
        }
        return pitch;
    }

    private void AllocateVoices()
    {
        int count = _config.VirtualVoices;
        _voices = new Voice[count];
        for (int i = 0; i < count; i++)
        {
            _voices[i] = new Voice();
        }
        _generation = new int[count];
        _live = new bool[count];
        _startPosition = new long[count];
        _clips = new AudioClip?[count];
        _status = new long[count];
        _position = new double[count];
        _free = new int[count];
        for (int i = 0; i < count; i++)
        {
            _free[i] = count - 1 - i;
        }
        _freeCount = count;
        _commands = new SpscRing<VoiceCommand>(Math.Max(1024, count * 4));
        // Every voice can end in one block, plus late starts and underruns.
        _events = new SpscRing<AudioEvent>(count * 2 + 64);
        _candidates = new int[count];
        _scores = new float[count];
    }

    private void ReleaseAllVoices()
    {
        for (int slot = 0; slot < _live.Length; slot++)
        {
            if (_live[slot])
            {
                var id = new VoiceId(slot, _generation[slot]);
                FreeSlot(id);
                if (EventRaised is not null)
                {
                    _pendingEvents.Add(new AudioEvent(AudioEventKind.VoiceEnded, id, 0));
                }
            }
        }
    }
}
