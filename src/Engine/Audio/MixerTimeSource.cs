using System;
using Tami.Engine.Timing;

namespace Tami.Engine.Audio;

/// <summary>The installed mixer's clock as the game's audio time source.</summary>
public sealed class MixerTimeSource : IAudioTimeSource
{
    public static readonly MixerTimeSource Instance = new();

    private MixerTimeSource()
    {
    }

    public event Action<bool>? ConfigurationChanged
    {
        add => AudioSystem.ConfigurationChanged += value;
        remove => AudioSystem.ConfigurationChanged -= value;
    }

    public double DspTime => AudioSystem.DspTime;

    public int OutputSampleRate => AudioSystem.OutputSampleRate;
}
