using System;
using System.IO;
using Microsoft.Xna.Framework.Graphics;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Writes every drawn frame as raw RGBA rows, top first, into a file or a pipe that an encoder reads:
/// the frame is drawn once more into a target of the back buffer's size and read back into one
/// buffer reused for the whole recording.
/// </summary>
internal sealed class FrameRecorder : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly FileStream _output;
    private RenderTarget2D? _target;
    private byte[] _pixels = Array.Empty<byte>();

    public FrameRecorder(GraphicsDevice device, string path)
    {
        _device = device;
        _output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 20);
    }

    public long Frames { get; private set; }

    /// <summary>Game time of the first frame written.</summary>
    public double FirstFrameTime { get; private set; }

    public void Record(Action draw)
    {
        int w = _device.PresentationParameters.BackBufferWidth;
        int h = _device.PresentationParameters.BackBufferHeight;
        if (_target is null || _target.Width != w || _target.Height != h)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, w, h);
            _pixels = new byte[w * h * 4];
        }
        _device.SetRenderTarget(_target);
        draw();
        _device.SetRenderTarget(null);
        _target.GetData(_pixels);
        _output.Write(_pixels);
        if (Frames++ == 0)
        {
            FirstFrameTime = Tami.Engine.Timing.Time.FrameTimeAsDouble;
        }
    }

    public void Dispose()
    {
        _output.Dispose();
        _target?.Dispose();
    }
}
