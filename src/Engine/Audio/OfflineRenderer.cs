using System;

namespace Tami.Engine.Audio;

/// <summary>
/// A device that renders only when asked, as fast as asked, on the caller's thread: for tests,
/// headless runs and capture. Nothing is queued ahead, so DspTime is the end of the last block.
/// </summary>
public sealed class OfflineRenderer : IAudioDevice
{
    private AudioEngine? _engine;
    private float[] _block = Array.Empty<float>();

    public string Name => "offline";

    /// <summary>Frames rendered since the device was started.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The last block rendered (interleaved stereo).</summary>
    public ReadOnlySpan<float> LastBlock => _block;

    public void Start(AudioEngine engine)
    {
        _engine = engine;
        _block = new float[engine.BlockSize * 2];
    }

    public void Stop()
    {
    }

    /// <summary>Renders <paramref name="blocks"/> blocks, discarding the sound (a tap still sees it).</summary>
    public void RenderBlocks(int blocks)
    {
        AudioEngine engine = Engine;
        for (int i = 0; i < blocks; i++)
        {
            engine.RenderBlock(_block, 0);
            FramesRendered += engine.BlockSize;
        }
    }

    /// <summary>Renders whole blocks into <paramref name="destination"/>; its length must be a multiple of a block.</summary>
    public void Render(Span<float> destination)
    {
        AudioEngine engine = Engine;
        int block = engine.BlockSize * 2;
        if (destination.Length % block != 0)
        {
            throw new ArgumentException($"The destination must hold whole blocks of {block} floats", nameof(destination));
        }
        for (int at = 0; at < destination.Length; at += block)
        {
            engine.RenderBlock(destination.Slice(at, block), 0);
            FramesRendered += engine.BlockSize;
        }
    }

    /// <summary>
    /// Renders the whole blocks that end at or before <paramref name="dspTime"/>, so the clock
    /// never runs ahead of it, as with a card that plays in real time. Returns the blocks rendered.
    /// </summary>
    public int AdvanceTo(double dspTime)
    {
        AudioEngine engine = Engine;
        double block = engine.BlockSize / (double)engine.SampleRate;
        int rendered = 0;
        // While paused the clock stands still, so it would never get there.
        while (!engine.Paused && engine.DspTime + block <= dspTime + 1e-9)
        {
            RenderBlocks(1);
            rendered++;
        }
        return rendered;
    }

    public void Dispose()
    {
        _engine = null;
    }

    private AudioEngine Engine => _engine ?? throw new InvalidOperationException("The offline renderer has not been started by an engine");
}
