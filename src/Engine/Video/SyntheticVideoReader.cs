using System;
using System.IO;
using Tami.Engine.Audio;

namespace Tami.Engine.Video;

/// <summary>One film of the <see cref="SyntheticVideoDecoder"/>.</summary>
internal sealed class SyntheticVideoReader : IVideoReader
{
    private readonly SyntheticVideoDecoder _decoder;
    private readonly string _path;
    private long _next;

    public SyntheticVideoReader(SyntheticVideoDecoder decoder, string path)
    {
        _decoder = decoder;
        _path = path;
    }

    public VideoInfo Prepare(int sampleRate)
    {
        if (_decoder.Missing.Contains(Path.GetFileName(_path)))
        {
            throw new VideoDecodeException($"{_path}: no such file");
        }
        double length = _decoder.FrameCount / _decoder.FrameRate;
        var samples = new float[(int)Math.Ceiling(length * sampleRate) * 2];
        foreach (double t in _decoder.ClickTimes)
        {
            long at = (long)Math.Round(t * sampleRate);
            if (at * 2 + 1 < samples.Length)
            {
                samples[at * 2] = 1f;
                samples[(at * 2) + 1] = 1f;
            }
        }
        AudioClip sound = AudioClip.Wrap(Path.GetFileName(_path), samples, 2, sampleRate);
        return new VideoInfo(_decoder.Width, _decoder.Height, _decoder.FrameRate, _decoder.FrameCount, sound);
    }

    public void Start(long frame) => _next = frame;

    public bool ReadFrame(Span<byte> rgba)
    {
        if (_next >= _decoder.FrameCount)
        {
            return false;
        }
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)_next;
            rgba[i + 1] = (byte)(_next >> 8);
            rgba[i + 2] = 0x80;
            rgba[i + 3] = 0xFF;
        }
        _next++;
        return true;
    }

    public void Expect(long frame)
    {
    }

    public void Stop()
    {
    }

    public void Dispose()
    {
    }
}
