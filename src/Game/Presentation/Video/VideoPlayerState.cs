using System;
using System.Collections.Generic;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Video;
using Tami.Game.Flow;
using EngineTime = Tami.Engine.Timing.Time;

namespace Tami.Game.Presentation.Video;

/// <summary>
/// Watches the intermission's video player: once the film is prepared and has started by itself, it
/// holds it paused for <see cref="delayStart"/> seconds of real time, lets it run and reports, once,
/// that it plays. The passage into the intermission waits for that report. A film that cannot be
/// shown counts as started at once, so the passage never waits for a picture that will not come.
/// </summary>
public sealed class VideoPlayerState : Behaviour, IVideoStartSignal
{
    public AuthoredEvent onInitialized = new();
    public float delayStart;

    private readonly List<Action> _initialized = new();
    private VideoPlayer? _videoPlayer;
    private double _playStartTime;
    private double _delayUntilTimestamp = double.PositiveInfinity;

    /// <summary>The enabled state of the loaded intermission, or none.</summary>
    public static VideoPlayerState? Instance { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>0 before the start; the film's time, or the real time since the start when there is no player.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying)
            {
                return 0f;
            }
            return _videoPlayer is not null && _videoPlayer.Failure is null
                ? (float)_videoPlayer.Time
                : (float)(EngineTime.UnscaledTimeAsDouble - _playStartTime);
        }
    }

    /// <summary>The audio clock's time at which the film reaches <paramref name="filmTime"/>.</summary>
    public double DspTimeOf(float filmTime)
    {
        if (_videoPlayer is not null && _videoPlayer.Failure is null && _videoPlayer.IsPlaying)
        {
            return _videoPlayer.ClockStartDsp + filmTime;
        }
        return AudioSystem.DspTime + (filmTime - PlaybackTime);
    }

    /// <summary>Calls <paramref name="callback"/> exactly once: now if the film plays, otherwise in the frame it starts.</summary>
    public void CallOnVideoStartedPlaying(Action callback)
    {
        if (IsPlaying)
        {
            EngineLog.Info("CallOnVideoLoaded: calling straight!", this);
            callback();
            return;
        }
        EngineLog.Info("CallOnVideoLoaded: waiting for prepare!", this);
        _initialized.Add(callback);
    }

    protected override void Awake()
    {
        _videoPlayer = GetComponent<VideoPlayer>();
        _initialized.Add(onInitialized.Invoke);
    }

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (IsPlaying)
        {
            return;
        }
        VideoPlayer? player = _videoPlayer;
        if (player is null || player.Failure is not null)
        {
            MarkStart();
            return;
        }
        if (!player.IsPrepared)
        {
            return;
        }
        double now = EngineTime.UnscaledTimeAsDouble;
        if (player.IsPlaying)
        {
            _delayUntilTimestamp = now + delayStart;
            player.Pause();
        }
        if (now >= _delayUntilTimestamp)
        {
            player.Play();
            MarkStart();
        }
    }

    private void MarkStart()
    {
        IsPlaying = true;
        _playStartTime = EngineTime.UnscaledTimeAsDouble;
        if (_initialized.Count == 0)
        {
            return;
        }
        EngineLog.Info("Prepare completed!!!", this);
        for (int i = 0; i < _initialized.Count; i++)
        {
            _initialized[i]();
        }
        _initialized.Clear();
    }
}
