using System;

namespace Tami.Engine.Timing;

/// <summary>
/// A headless audio clock that advances only in whole blocks when told, like a real output does
/// between device callbacks. Tests use it to control the audio timeline exactly.
/// </summary>
public sealed class SteppedAudioTime : IAudioTimeSource
{
    private long _frames;
    private double _base;
    private long _baseFrames;

    public SteppedAudioTime(int sampleRate = 48000, int blockSize = 256)
    {
        OutputSampleRate = sampleRate;
        BlockSize = blockSize;
    }

    public event Action<bool>? ConfigurationChanged;

    public int OutputSampleRate { get; private set; }

    public int BlockSize { get; private set; }

    public double DspTime => _base + ((_frames - _baseFrames) / (double)OutputSampleRate);

    /// <summary>Advances by whole blocks.</summary>
    public void AdvanceBlocks(int blocks) => _frames += (long)blocks * BlockSize;

    /// <summary>Advances by as many whole blocks as fit in the given seconds (the remainder is lost, as on a device).</summary>
    public void AdvanceSeconds(double seconds)
    {
        long frames = (long)(seconds * OutputSampleRate);
        _frames += frames / BlockSize * BlockSize;
    }

    /// <summary>Switches the sample rate keeping the clock continuous, and raises the notification.</summary>
    public void ChangeSampleRate(int sampleRate, bool deviceWasChanged = false)
    {
        _base = DspTime;
        _baseFrames = _frames;
        OutputSampleRate = sampleRate;
        ConfigurationChanged?.Invoke(deviceWasChanged);
    }
}
