using System;
using System.Collections.Generic;
using Tami.Engine.Audio;

namespace Tami.Engine.Tests.Video;

/// <summary>Records the timeline frame where each sound begins (a sample after silence), from the frame the tap was set on.</summary>
internal sealed class ClickCapture : IAudioTap
{
    private long _frame;
    private long _lastSounding = long.MinValue;

    public ClickCapture(AudioEngine engine)
    {
        _frame = engine.ToFrame(engine.DspTime);
        engine.Tap = this;
    }

    public List<long> Frames { get; } = new();

    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        for (int i = 0; i < interleavedStereo.Length / 2; i++)
        {
            if (interleavedStereo[2 * i] == 0f)
            {
                continue;
            }
            if (_lastSounding != _frame + i - 1)
            {
                Frames.Add(_frame + i);
            }
            _lastSounding = _frame + i;
        }
        _frame += interleavedStereo.Length / 2;
    }
}
