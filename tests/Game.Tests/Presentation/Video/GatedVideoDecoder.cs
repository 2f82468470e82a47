using System;
using System.Threading;
using Tami.Engine.Video;

namespace Tami.Game.Tests.Presentation.Video;

/// <summary>Made-up films whose preparation waits until the test opens the gate.</summary>
public sealed class GatedVideoDecoder : IVideoDecoder, IDisposable
{
    private readonly ManualResetEventSlim _gate = new(false);

    public SyntheticVideoDecoder Films { get; init; } = new();

    public void Open() => _gate.Set();

    public IVideoReader Open(string path) => new Reader(Films.Open(path), _gate);

    public void Dispose()
    {
        _gate.Set();
        _gate.Dispose();
    }

    private sealed class Reader : IVideoReader
    {
        private readonly IVideoReader _inner;
        private readonly ManualResetEventSlim _gate;

        public Reader(IVideoReader inner, ManualResetEventSlim gate)
        {
            _inner = inner;
            _gate = gate;
        }

        public VideoInfo Prepare(int sampleRate)
        {
            _gate.Wait(10000);
            return _inner.Prepare(sampleRate);
        }

        public void Start(long frame) => _inner.Start(frame);

        public bool ReadFrame(Span<byte> rgba) => _inner.ReadFrame(rgba);

        public void Expect(long frame) => _inner.Expect(frame);

        public void Stop() => _inner.Stop();

        public void Dispose() => _inner.Dispose();
    }
}
