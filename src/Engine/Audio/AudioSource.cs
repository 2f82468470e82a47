using System;
using System.Collections.Generic;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Engine.Audio;

/// <summary>
/// A component that plays one clip through the installed engine: now, or starting and ending at
/// exact DSP times. One-shots play on top as voices of their own. Disabling the component stops
/// everything it plays; enabling it plays the clip when <see cref="PlayOnAwake"/> is set.
/// </summary>
public class AudioSource : Behaviour
{
    [SerializeField]
    private AudioClip? _clip;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private float _pitch = 1f;

    [SerializeField]
    private bool _loop;

    [SerializeField]
    private AudioMixerGroup? _outputAudioMixerGroup;

    [SerializeField]
    private bool _playOnAwake = true;

    [SerializeField]
    private bool _fadeIn;

    private readonly List<VoiceId> _oneShots = new();
    private VoiceId _voice;
    private bool _ending;
    private double _endTime;
    private long _startPosition;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }
            // A new clip does not carry on the old one's playback.
            StopVoice();
            _clip = value;
            _startPosition = 0;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Engine.SetVolume(_voice, _volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f))
            {
                EngineLog.Warning($"Pitch {value} ignored: it must be positive", this);
                return;
            }
            _pitch = value;
            Engine.SetPitch(_voice, value);
            for (int i = 0; i < _oneShots.Count; i++)
            {
                Engine.SetPitch(_oneShots[i], value);
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Engine.SetLoop(_voice, value);
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set
        {
            _outputAudioMixerGroup = value;
            Engine.SetGroup(_voice, value);
        }
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Each start of the clip fades in over a millisecond or so: for clips that begin where they already sound, such as seamless loops.</summary>
    public bool FadeIn
    {
        get => _fadeIn;
        set => _fadeIn = value;
    }

    /// <summary>Seconds each start of the clip rises over, when longer than <see cref="FadeIn"/>'s: for a bed cross-fading with the one before it.</summary>
    public float FadeInSeconds { get; set; }

    /// <summary>How many voices of the clip may sound at once, engine-wide (0: any number); see <see cref="VoiceStart.MaxInstances"/>.</summary>
    public int MaxInstances { get; set; }

    /// <summary>
    /// Playback position in clip frames. Set while the clip plays, it moves the clip; set while
    /// stopped, or once the clip is scheduled to end, it is where the next play starts.
    /// </summary>
    public int TimeSamples
    {
        get => Engine.IsAlive(_voice) && !_ending ? (int)Engine.GetPosition(_voice) : (int)_startPosition;
        set
        {
            long position = Math.Max(0, value);
            if (Engine.IsAlive(_voice) && !_ending)
            {
                Engine.Seek(_voice, position);
            }
            else
            {
                _startPosition = position;
            }
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _clip is null ? 0f : TimeSamples / (float)_clip.Frequency;
        set
        {
            if (_clip is not null)
            {
                TimeSamples = (int)Math.Round(value * (double)_clip.Frequency);
            }
        }
    }

    /// <summary>True from Play (or PlayScheduled) until the clip has finished or was stopped; one-shots count too.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Engine.IsAlive(_voice))
            {
                return true;
            }
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Playing, but not heard because the engine ran out of real voices.</summary>
    public bool IsVirtual => Engine.IsVirtual(_voice);

    /// <summary>The engine's voice for the clip (none when not playing).</summary>
    public VoiceId Voice => _voice;

    private static AudioEngine Engine => AudioSystem.Engine;

    /// <summary>Plays the clip from the start position at once, replacing what this source played.</summary>
    public void Play() => Start(VoiceCommandTime.Now, 0);

    /// <summary>Plays the clip so that its first frame is heard at DSP time <paramref name="dspTime"/>.</summary>
    public void PlayScheduled(double dspTime) => Start(VoiceCommandTime.Scheduled, dspTime);

    /// <summary>
    /// Ends the clip at DSP time <paramref name="dspTime"/>, with a fade that finishes exactly there:
    /// a millisecond or so, or the last <paramref name="fadeSeconds"/> when longer.
    /// </summary>
    public void SetScheduledEndTime(double dspTime, double fadeSeconds = 0)
    {
        if (Engine.IsAlive(_voice))
        {
            Engine.SetScheduledEnd(_voice, dspTime, fadeSeconds);
            _ending = true;
            _endTime = dspTime;
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice();
        for (int i = 0; i < _oneShots.Count; i++)
        {
            Engine.Stop(_oneShots[i]);
        }
        _oneShots.Clear();
        _startPosition = 0;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay())
        {
            return;
        }
        PruneOneShots();
        VoiceId shot = Engine.Play(clip, new VoiceStart
        {
            Volume = _volume * volumeScale,
            Pitch = _pitch,
            Group = _outputAudioMixerGroup,
        });
        if (!shot.IsNone)
        {
            _oneShots.Add(shot);
        }
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void Start(VoiceCommandTime when, double dspTime)
    {
        if (_clip is null || !CanPlay())
        {
            return;
        }
        var start = new VoiceStart
        {
            Volume = _volume,
            Pitch = _pitch,
            Loop = _loop,
            Group = _outputAudioMixerGroup,
            StartPosition = _startPosition,
            FadeIn = _fadeIn,
            MaxInstances = MaxInstances,
            FadeInFrames = (int)Math.Round(Math.Max(0f, FadeInSeconds) * (double)Engine.SampleRate),
        };
        if (Engine.IsAlive(_voice))
        {
            // The old pass plays on until the new one takes over, so a re-scheduled section leaves no gap;
            // one already fading out past that point overlaps the new pass, as a one-shot that Stop still reaches.
            if (_ending && when == VoiceCommandTime.Scheduled && _endTime > dspTime)
            {
                _oneShots.Add(_voice);
            }
            else if (when == VoiceCommandTime.Scheduled && dspTime > Engine.DspTime)
            {
                Engine.SetScheduledEnd(_voice, dspTime);
            }
            else
            {
                Engine.Stop(_voice);
            }
        }
        _voice = when == VoiceCommandTime.Now ? Engine.Play(_clip, start) : Engine.PlayScheduled(_clip, start, dspTime);
        _ending = false;
        _startPosition = 0;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        EngineLog.Warning("Can not play a disabled audio source", this);
        return false;
    }

    private void StopVoice()
    {
        Engine.Stop(_voice);
        _voice = VoiceId.None;
    }

    private void PruneOneShots()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Engine.IsAlive(_oneShots[i]))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private enum VoiceCommandTime
    {
        Now,
        Scheduled,
    }
}
