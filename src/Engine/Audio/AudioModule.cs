using Tami.Engine.Frame;
using Tami.Engine.Timing;

namespace Tami.Engine.Audio;

/// <summary>
/// Ties the installed engine to the frame loop: at the start of each frame an offline engine is
/// advanced to the runtime's real time, and the audio thread's reports are taken in.
/// </summary>
internal sealed class AudioModule : IRuntimeModule
{
    private AudioEngine? _engine;
    private double _lastRealtime;
    private double _target;

    public bool FollowFrameClock { get; private set; }

    // Before anything else in the frame reads the clock.
    public int Priority => -1000;

    public void Attach(AudioEngine engine, bool followFrameClock)
    {
        _engine = engine;
        FollowFrameClock = followFrameClock && engine.Device is OfflineRenderer;
        _lastRealtime = Time.RealtimeSinceStartup;
        _target = engine.DspTime;
    }

    public void Detach()
    {
        _engine = null;
        FollowFrameClock = false;
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.FrameStart || _engine is null)
        {
            return;
        }
        if (FollowFrameClock && _engine.Device is OfflineRenderer renderer)
        {
            double now = Time.RealtimeSinceStartup;
            double elapsed = now - _lastRealtime;
            _lastRealtime = now;
            if (!_engine.Paused && elapsed > 0)
            {
                _target += elapsed;
                renderer.AdvanceTo(_target);
            }
        }
        _engine.Update();
    }

    public void Reset()
    {
        if (_engine is null)
        {
            return;
        }
        // A reset begins a new run, which another thread may drive (a test runner's next test).
        _engine.ReleaseGameSide();
        _engine.StopAll();
        _engine.Paused = false;
        _engine.Update();
        _lastRealtime = Time.RealtimeSinceStartup;
        _target = _engine.DspTime;
    }
}
