using System;
using Tami.Engine.Frame;
using Tami.Engine.Timing;

namespace Tami.Engine.Audio;

/// <summary>
/// The engine the game plays through, and the settings the game reads from it. Until a host
/// installs one, a headless engine on an offline renderer whose clock follows the frame clock's
/// real time, so tests and headless runs hear (and time) exactly what a card would play.
/// </summary>
public static class AudioSystem
{
    private static readonly AudioModule Module = new();
    private static AudioEngine? _engine;

    /// <summary>Raised on the main thread when the output configuration changed (argument: the device changed).</summary>
    public static event Action<bool>? ConfigurationChanged;

    public static AudioEngine Engine
    {
        get
        {
            if (_engine is null)
            {
                var engine = new AudioEngine();
                engine.SetDevice(new OfflineRenderer());
                Install(engine, followFrameClock: true);
            }
            return _engine!;
        }
    }

    /// <summary>True when the installed engine renders offline, paced by the frame loop.</summary>
    public static bool FollowsFrameClock => Module.FollowFrameClock;

    /// <summary>DspTime of the installed engine: the time of the sample being heard.</summary>
    public static double DspTime => Engine.DspTime;

    public static int OutputSampleRate => Engine.SampleRate;

    /// <summary>While true the clock stands still and nothing is heard.</summary>
    public static bool Paused
    {
        get => Engine.Paused;
        set => Engine.Paused = value;
    }

    /// <summary>
    /// Makes <paramref name="engine"/> (with its device already set) the one the game uses.
    /// With <paramref name="followFrameClock"/> an offline renderer is advanced each frame to the
    /// runtime's real time.
    /// </summary>
    public static void Install(AudioEngine engine, bool followFrameClock = false)
    {
        if (_engine == engine)
        {
            return;
        }
        if (_engine is not null)
        {
            _engine.ConfigurationChanged -= RaiseConfigurationChanged;
        }
        _engine = engine;
        engine.ConfigurationChanged += RaiseConfigurationChanged;
        Module.Attach(engine, followFrameClock);
        Runtime.RegisterModule(Module);
    }

    /// <summary>Makes the installed engine's clock the game's audio time, replacing any stand-in.</summary>
    public static void InstallClock() => AudioTime.Source = MixerTimeSource.Instance;

    /// <summary>Forgets a disposed engine, so the next use makes a fresh headless one.</summary>
    internal static void Forget(AudioEngine engine)
    {
        if (_engine != engine)
        {
            return;
        }
        engine.ConfigurationChanged -= RaiseConfigurationChanged;
        _engine = null;
        Module.Detach();
    }

    public static AudioConfiguration GetConfiguration() => Engine.Configuration;

    /// <summary>Re-initialises the engine with <paramref name="configuration"/>; raises <see cref="ConfigurationChanged"/>.</summary>
    public static bool Reset(AudioConfiguration configuration)
    {
        Engine.Reset(configuration);
        return true;
    }

    private static void RaiseConfigurationChanged(bool deviceWasChanged) => ConfigurationChanged?.Invoke(deviceWasChanged);
}
