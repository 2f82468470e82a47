using System;

namespace Tami.Engine.Audio;

/// <summary>
/// Where mixed blocks go. A device pulls blocks with <see cref="AudioEngine.RenderBlock"/> from a
/// thread of its own (or from its caller, for offline rendering) and tells the engine how far
/// ahead of the listener it has queued.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Begins pulling blocks from <paramref name="engine"/> at its configured rate and block size.</summary>
    void Start(AudioEngine engine);

    /// <summary>Stops pulling; returns once no more blocks are being rendered.</summary>
    void Stop();
}
