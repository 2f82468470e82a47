using System;
using System.Collections.Generic;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// The software mixer. It renders fixed blocks of stereo float frames when its device asks
/// (<see cref="RenderBlock"/>, on the device's thread) and publishes the output clock after each
/// block. Everything else is called from the main thread; the two sides meet only in lock-free
/// rings, per-voice status words and the versioned clock.
/// </summary>
public sealed partial class AudioEngine : IDisposable
{
    private readonly AudioClock _clock = new();
    private readonly List<AudioMixer> _mixers = new();
    private readonly AudioMixerGroup _output = new("Output", null, null, 0f);
    private AudioConfiguration _config;
    private IAudioDevice? _device;
    private long _underruns;
    private volatile bool _paused;
    private IAudioTap? _tap;
    private (float CeilingDb, float ReleaseSeconds)? _limiterSettings;

    // Timeline frame `_baseFrame` is DspTime `_baseSeconds`; both move only while no device runs.
    private long _baseFrame;
    private double _baseSeconds;

    public AudioEngine()
        : this(AudioConfiguration.Default)
    {
    }

    public AudioEngine(AudioConfiguration configuration)
    {
        configuration.Validate();
        _config = configuration;
        AllocateVoices();
        _graph = BuildGraph();
        _audioBlockSize = configuration.BlockSize;
        _audioRate = configuration.SampleRate;
        PublishInitialClock(0);
    }

    /// <summary>Raised on the main thread after <see cref="Reset"/> or a device change; the argument tells a device change.</summary>
    public event Action<bool>? ConfigurationChanged;

    /// <summary>Reports from the audio thread, raised from <see cref="Update"/>.</summary>
    public event Action<AudioEvent>? EventRaised;

    public AudioConfiguration Configuration => _config;

    public int SampleRate => _config.SampleRate;

    public int BlockSize => _config.BlockSize;

    public IAudioDevice? Device => _device;

    /// <summary>The time of the sample being heard, in seconds. Advances in whole blocks.</summary>
    public double DspTime => _clock.Read().DspTime;

    public AudioClockReading ReadClock() => _clock.Read();

    /// <summary>Seconds from the newest mixed sample to the listener, as last reported by the device.</summary>
    public double OutputLatency => _clock.Read().LatencySeconds;

    /// <summary>Times the device ran dry.</summary>
    public long Underruns => Interlocked.Read(ref _underruns);

    /// <summary>While paused the clock stands still, voices hold their place, and the device gets silence.</summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    /// <summary>Receives every block exactly as mixed (for capture); called on the audio thread.</summary>
    public IAudioTap? Tap
    {
        get => Volatile.Read(ref _tap);
        set => Volatile.Write(ref _tap, value);
    }

    /// <summary>The bus every mixer's master group (and every voice without a group) feeds.</summary>
    public AudioMixerGroup Output => _output;

    /// <summary>Timeline frame of a DSP time: round(time × rate) on a clock that never changed rate.</summary>
    public long ToFrame(double dspTime) =>
        _baseFrame + (long)Math.Round((dspTime - _baseSeconds) * _config.SampleRate, MidpointRounding.AwayFromZero);

    public double ToDspTime(long frame) => _baseSeconds + (frame - _baseFrame) / (double)_config.SampleRate;

    /// <summary>Starts pulling blocks through <paramref name="device"/>, replacing the current one.</summary>
    public void SetDevice(IAudioDevice device)
    {
        bool replacing = _device is not null;
        StopDevice();
        _device = device;
        device.Start(this);
        if (replacing)
        {
            ConfigurationChanged?.Invoke(true);
        }
    }

    /// <summary>
    /// Fades the whole output to silence over <paramref name="seconds"/> from the next block mixed,
    /// and waits until the device's thread has mixed the fall's end (at most <paramref name="timeout"/>);
    /// the output stays silent after it until a <see cref="Reset"/>. For the end of a run: the device
    /// stopped then plays out what it queued, so the last sound heard falls away instead of being cut.
    /// False when it did not get there in time, or no device thread pulls blocks (offline: nobody listens).
    /// </summary>
    public bool FadeOut(double seconds, TimeSpan timeout)
    {
        AssertNotRendering();
        if (_device is null or OfflineRenderer)
        {
            return false;
        }
        _fade.Request((int)Math.Round(seconds * _config.SampleRate));
        long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!_fade.Silent && Environment.TickCount64 < until)
        {
#pragma warning disable RS0030 // the main thread's last wait, for the audio thread to mix the fall
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return _fade.Silent;
    }

    /// <summary>Stops the device (if any) and returns it without disposing it.</summary>
    public IAudioDevice? DetachDevice()
    {
        IAudioDevice? device = _device;
        StopDevice();
        _device = null;
        return device;
    }

    /// <summary>
    /// Re-initialises the mixer with new settings. Every voice stops; the clock goes on from the
    /// reading it had, so DspTime stays continuous; then <see cref="ConfigurationChanged"/> is raised.
    /// </summary>
    public void Reset(AudioConfiguration configuration, bool deviceWasChanged = false)
    {
        AssertNotRendering();
        configuration.Validate();
        IAudioDevice? device = _device;
        StopDevice();

        // Nothing runs on the audio side now; what it had not yet taken is dropped with the voices.
        PumpEvents();
        DiscardCommands();
        AudioClockReading last = _clock.Read();
        _baseSeconds = last.DspTime;
        _baseFrame = 0;
        _mixFrame = 0;
        _lastHeard = 0;
        ReleaseAllVoices();
        _fade.Clear();
        _config = configuration;
        _audioBlockSize = configuration.BlockSize;
        _audioRate = configuration.SampleRate;
        AllocateVoices();
        _graph = BuildGraph();
        _limiter = BuildLimiter();
        PublishInitialClock(last.Timestamp);

        device?.Start(this);
        ConfigurationChanged?.Invoke(deviceWasChanged);
    }

    /// <summary>
    /// Limits the output's peaks (between samples too) to <paramref name="ceilingDb"/> below full
    /// scale, looking ahead a little over a millisecond; that look-ahead joins the output latency.
    /// </summary>
    public void SetLimiter(float ceilingDb, float releaseSeconds = 0.1f)
    {
        if (!float.IsFinite(ceilingDb) || ceilingDb > 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(ceilingDb), ceilingDb, "the ceiling must be at or below 0 dB");
        }
        _limiterSettings = (ceilingDb, releaseSeconds);
        ReplaceLimiter();
    }

    /// <summary>Lets the output through unlimited again.</summary>
    public void ClearLimiter()
    {
        _limiterSettings = null;
        ReplaceLimiter();
    }

    /// <summary>Mixes <paramref name="mixer"/>'s master group into the output.</summary>
    public void AddMixer(AudioMixer mixer)
    {
        if (mixer.Engine == this)
        {
            return;
        }
        if (mixer.Engine is not null)
        {
            throw new InvalidOperationException($"Mixer '{mixer.Name}' already plays through another engine");
        }
        mixer.Engine = this;
        _mixers.Add(mixer);
        RebuildGraph();
    }

    /// <summary>Per frame, on the main thread: hands over queued commands and raises the audio thread's reports.</summary>
    public void Update()
    {
        AssertNotRendering();
        FlushOverflow();
        PumpEvents();
        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            EventRaised?.Invoke(_pendingEvents[i]);
        }
        _pendingEvents.Clear();
    }

    public void Dispose()
    {
        IAudioDevice? device = DetachDevice();
        device?.Dispose();
        AudioSystem.Forget(this);
    }

    internal void RebuildGraph()
    {
        MixGraph graph = BuildGraph();
        if (_device is null)
        {
            _graph = graph;
            return;
        }
        Send(new VoiceCommand { type = VoiceCommand.Kind.Graph, graph = graph });
    }

    private void ReplaceLimiter()
    {
        MasterLimiter? limiter = BuildLimiter();
        if (_device is null)
        {
            _limiter = limiter;
            return;
        }
        Send(new VoiceCommand { type = VoiceCommand.Kind.Limiter, limiter = limiter });
    }

    private MasterLimiter? BuildLimiter() =>
        _limiterSettings is { } s ? new MasterLimiter(s.CeilingDb, s.ReleaseSeconds, _config.SampleRate) : null;

    private MixGraph BuildGraph()
    {
        var groups = new List<AudioMixerGroup> { _output };
        var parents = new List<int> { -1 };
        _output.GraphIndex = 0;
        for (int m = 0; m < _mixers.Count; m++)
        {
            IReadOnlyList<AudioMixerGroup> own = _mixers[m].Groups;
            for (int g = 0; g < own.Count; g++)
            {
                AudioMixerGroup group = own[g];
                // Indices only ever grow, so voices already routed keep their bus.
                if (group.GraphIndex < 0)
                {
                    group.GraphIndex = groups.Count;
                }
                while (groups.Count <= group.GraphIndex)
                {
                    groups.Add(_output);
                    parents.Add(0);
                }
                groups[group.GraphIndex] = group;
                parents[group.GraphIndex] = group.Parent?.GraphIndex ?? 0;
            }
        }
        return new MixGraph(groups.ToArray(), parents.ToArray(), _config.BlockSize);
    }

    /// <summary>Frees the game's side of the rings: after a reset the runtime may be driven from another thread.</summary>
    internal void ReleaseGameSide()
    {
        _commands.ReleaseProducer();
        _events.ReleaseConsumer();
    }

    private void StopDevice()
    {
        _device?.Stop();
        // The audio side is free again: the next device's thread, or an offline render, takes it.
        _commands.ReleaseConsumer();
        _events.ReleaseProducer();
    }

    private void PublishInitialClock(long timestamp) =>
        _clock.Publish(0, _baseSeconds, timestamp, 0, _config.SampleRate);
}
