using System;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// A device that pulls blocks on a thread of its own. This owns the thread's start and stop; a
/// subclass's loop decides when each block is due and runs while <see cref="Running"/>.
/// </summary>
public abstract class ThreadedAudioDevice : IAudioDevice
{
    private readonly string _threadName;
    private Thread? _thread;
    private volatile bool _running;

    protected ThreadedAudioDevice(string name, string threadName)
    {
        Name = name;
        _threadName = threadName;
    }

    public string Name { get; }

    protected bool Running => _running;

    public void Start(AudioEngine engine)
    {
        Stop();
        _running = true;
        _thread = new Thread(() => Run(engine))
        {
            IsBackground = true,
            Name = _threadName,
            Priority = ThreadPriority.AboveNormal,
        };
        _thread.Start();
    }

    public void Stop()
    {
        _running = false;
        _thread?.Join();
        _thread = null;
    }

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>The thread's loop: renders blocks until <see cref="Running"/> turns false.</summary>
    protected abstract void Run(AudioEngine engine);
}
