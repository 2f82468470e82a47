using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.Video;

/// <summary>
/// Plays a film from the content folder. Preparing happens on a decode thread; once prepared the
/// player starts by itself when <see cref="playOnAwake"/> is set. The film's clock is the audio
/// clock: playing starts the sound track on an exact sample a little ahead, and the picture shown
/// each frame is the one whose time holds the sample being heard, so picture and sound cannot drift.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The decode thread lives from preparation to OnDestroy, which ends it.")]
public sealed class VideoPlayer : Behaviour
{
    /// <summary>How far ahead of the heard sample a start is placed, so the mixer has not yet passed it.</summary>
    public const double StartLead = 0.1;

    /// <summary>How long before a looping film's end the next pass's sound is placed.</summary>
    private const double NextPassLead = 0.5;

    private static readonly List<VideoPlayer> LivePlayers = new();

    /// <summary>The film, relative to the content folder.</summary>
    public string url = string.Empty;
    public bool playOnAwake = true;
    public bool isLooping;
    public AudioMixerGroup? audioOutput;
    public float volume = 1f;

    private VideoSource? _source;
    private VideoInfo? _info;
    private Texture? _texture;
    private byte[]? _frameData;
    private VoiceId _voice;
    private VoiceId _nextPass;
    private long _pass;
    private string? _failure;
    private bool _playing;
    private bool _playRequested;
    private double _clockStartDsp;
    private double _clockStartTime;
    private double _pausedTime;

    /// <summary>Raised when the film reaches its end (and, looping, starts over).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Players that are enabled, for the host that uploads their pictures.</summary>
    public static IReadOnlyList<VideoPlayer> Live => LivePlayers;

    public bool IsPrepared => _info is not null;

    public bool IsPlaying => _playing;

    /// <summary>Why the film cannot be shown (no decoder, no such file, a file the decoder refuses), or null.</summary>
    public string? Failure => _failure;

    public int Width => _info?.Width ?? 0;

    public int Height => _info?.Height ?? 0;

    public double FrameRate => _info?.FrameRate ?? 0;

    public long FrameCount => _info?.FrameCount ?? 0;

    public double Length => _info?.Length ?? 0;

    /// <summary>The film's sound track at the mixer's rate, once prepared.</summary>
    public AudioClip? Sound => _info?.Sound;

    /// <summary>Where the sound track's first sample is heard, on the audio clock (valid while playing).</summary>
    public double ClockStartDsp => _clockStartDsp - _clockStartTime;

    /// <summary>Playback time in seconds: the audio clock since the start while playing, still while paused.</summary>
    public double Time
    {
        get
        {
            if (!_playing)
            {
                return _pausedTime;
            }
            double time = _clockStartTime + Math.Max(0.0, AudioSystem.DspTime - _clockStartDsp);
            // Between the end of a pass and the frame that moves the clock on, a looping film is already in the next pass.
            return isLooping && _info is not null && time >= _info.Length ? time - _info.Length : time;
        }
        set => SeekTo(value);
    }

    /// <summary>The frame whose time holds <see cref="Time"/>.</summary>
    public long Frame
    {
        get => FrameAt(Time);
        set => SeekTo(FrameRate > 0 ? value / FrameRate : 0);
    }

    /// <summary>The frame number of the picture last taken from the decoder, -1 before the first.</summary>
    public long ShownFrame { get; private set; } = -1;

    /// <summary>Counts the pictures handed to the host; it uploads when this changes.</summary>
    public int FrameVersion { get; private set; }

    /// <summary>The picture shown, RGBA rows from the top, <see cref="Width"/> × <see cref="Height"/>; null before the first.</summary>
    public byte[]? FrameData => _frameData;

    /// <summary>The texture the host fills with <see cref="FrameData"/>.</summary>
    public Texture? Texture => _texture;

    /// <summary>Pictures the decoder has produced so far.</summary>
    public long FramesDecoded => _source?.FramesDecoded ?? 0;

    /// <summary>The last frame the decoder has ready since the latest seek, or -1.</summary>
    public long DecodedUpTo => (_source?.DecodedUpTo ?? -1) - (_pass * FrameCount);

    /// <summary>
    /// Still preparing, or playing ahead of the decoder. A host that steps game time by itself
    /// (screenshots, recordings) waits while this holds, so stepped time never outruns the film.
    /// </summary>
    public bool IsCatchingUp
    {
        get
        {
            if (_source is null)
            {
                return false;
            }
            if (_source.Info is null)
            {
                return _source.Failure is null;
            }
            // A full ring waits for this player to take pictures, which takes a frame.
            return _info is not null && _playing && DecodedUpTo < FrameAt(Time) && !_source.RingFull;
        }
    }

    public long FrameAt(double time)
    {
        if (_info is null)
        {
            return 0;
        }
        long frame = (long)Math.Floor((time * _info.FrameRate) + 1e-6);
        return Math.Clamp(frame, 0, Math.Max(0, _info.FrameCount - 1));
    }

    /// <summary>Opens the film (again) on the decode thread.</summary>
    public void Prepare()
    {
        if (_source is not null || _failure is not null)
        {
            return;
        }
        IVideoDecoder? decoder = VideoSystem.Decoder;
        if (decoder is null)
        {
            _failure = "no video decoder is available";
            return;
        }
        string? path = VideoSystem.Resolve(url, out string? problem);
        if (path is null)
        {
            _failure = problem;
            return;
        }
        _source = new VideoSource(decoder.Open(path), AudioSystem.OutputSampleRate, url) { Looping = isLooping };
    }

    /// <summary>Plays from the current time; before preparation is done, plays as soon as it is.</summary>
    public void Play()
    {
        if (_info is null)
        {
            _playRequested = true;
            Prepare();
            return;
        }
        if (_playing)
        {
            return;
        }
        StartClock(_pausedTime);
    }

    /// <summary>Holds the current picture and silences the sound track.</summary>
    public void Pause()
    {
        _playRequested = false;
        if (!_playing)
        {
            return;
        }
        _pausedTime = Time;
        _playing = false;
        StopSound();
    }

    public void Stop()
    {
        Pause();
        SeekTo(0);
    }

    protected override void OnEnable()
    {
        LivePlayers.Add(this);
        if (playOnAwake)
        {
            Play();
        }
        else
        {
            Prepare();
        }
    }

    protected override void OnDisable()
    {
        LivePlayers.Remove(this);
        Pause();
    }

    protected override void OnDestroy()
    {
        StopSound();
        _source?.Dispose();
        _source = null;
    }

    protected override void Update()
    {
        if (_source is null)
        {
            return;
        }
        if (_info is null)
        {
            if (_source.Failure is string failure)
            {
                _failure = failure;
                _source.Dispose();
                _source = null;
                return;
            }
            if (_source.Info is not VideoInfo info)
            {
                return;
            }
            _info = info;
            _texture = new Texture("video " + url, info.Width, info.Height);
            if (_playRequested)
            {
                _playRequested = false;
                StartClock(_pausedTime);
            }
        }
        if (_playing)
        {
            double raw = _clockStartTime + Math.Max(0.0, AudioSystem.DspTime - _clockStartDsp);
            if (raw >= _info.Length)
            {
                ReachEnd();
            }
            else if (isLooping && _nextPass.IsNone && raw >= _info.Length - NextPassLead)
            {
                ScheduleNextPass();
            }
        }
        TakePicture();
    }

    /// <summary>
    /// A looping film runs on into its next pass without a seek: the clock moves on by one length,
    /// the pass's sound was placed ahead on the sample where the last one ends, and the decoder has
    /// been decoding the first pictures of the pass already.
    /// </summary>
    private void ReachEnd()
    {
        if (isLooping && _info!.Length > 0)
        {
            if (_nextPass.IsNone)
            {
                ScheduleNextPass();
            }
            _clockStartDsp += _info.Length - _clockStartTime;
            _clockStartTime = 0;
            _pass++;
            _voice = _nextPass;
            _nextPass = VoiceId.None;
        }
        else
        {
            _pausedTime = _info!.Length;
            _playing = false;
            StopSound();
        }
        LoopPointReached?.Invoke(this);
    }

    private void TakePicture()
    {
        long passStart = _pass * (_info?.FrameCount ?? 0);
        long frame = _source!.Acquire(passStart + FrameAt(Time), out byte[]? data) - passStart;
        if (frame >= 0 && (frame != ShownFrame || !ReferenceEquals(data, _frameData)))
        {
            ShownFrame = frame;
            _frameData = data;
            FrameVersion++;
        }
    }

    private void SeekTo(double time)
    {
        if (_info is not null)
        {
            time = Math.Clamp(time, 0, _info.Length);
        }
        _pass = 0;
        _source?.Seek(FrameAt(time));
        _frameData = null;
        ShownFrame = -1;
        if (_playing)
        {
            StopSound();
            StartClock(time);
        }
        else
        {
            _pausedTime = time;
        }
    }

    /// <summary>Starts the clock at film time <paramref name="time"/> on a sample a little ahead, with the sound track from the same sample.</summary>
    private void StartClock(double time)
    {
        AudioEngine engine = AudioSystem.Engine;
        int rate = engine.SampleRate;
        double startDsp = Math.Ceiling((engine.DspTime + StartLead) * rate) / rate;
        _clockStartDsp = startDsp;
        _clockStartTime = time;
        _pausedTime = time;
        _playing = true;
        if (_info?.Sound is AudioClip sound)
        {
            long position = (long)Math.Round(time * sound.Frequency);
            if (position < sound.Samples)
            {
                _voice = engine.PlayScheduled(sound, new VoiceStart { Volume = volume, Group = audioOutput, StartPosition = position }, startDsp);
            }
        }
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning("A disabled video player was asked to play", this);
        }
    }

    /// <summary>Places the next pass's sound on the sample where this pass ends, and ends this one there.</summary>
    private void ScheduleNextPass()
    {
        if (_info?.Sound is not AudioClip sound)
        {
            return;
        }
        AudioEngine engine = AudioSystem.Engine;
        double at = _clockStartDsp + (_info.Length - _clockStartTime);
        if (!_voice.IsNone)
        {
            engine.SetScheduledEnd(_voice, at);
        }
        _nextPass = engine.PlayScheduled(sound, new VoiceStart { Volume = volume, Group = audioOutput }, at);
    }

    private void StopSound()
    {
        AudioEngine engine = AudioSystem.Engine;
        engine.Stop(_voice);
        engine.Stop(_nextPass);
        _voice = VoiceId.None;
        _nextPass = VoiceId.None;
    }
}
