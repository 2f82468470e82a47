using System;
using Tami.Engine.Audio;

namespace Tami.Game.Flow;

/// <summary>One mixer channel's fade during a passage, between two linear gains, written to its volume parameter in decibels.</summary>
public sealed class MixerChannelFade
{
    private readonly string _parameter;
    private float _from;
    private float _to;

    public MixerChannelFade(string parameter) => _parameter = parameter;

    /// <summary>The channel's gain when the mixer was handed over; 1 without a mixer or parameter.</summary>
    public float Original { get; private set; } = 1f;

    public void ReadOriginal(AudioMixer? mixer) =>
        Original = mixer is not null && mixer.GetFloat(_parameter, out float decibels) ? Decibels.ToGain(decibels) : 1f;

    /// <summary>The channel's gain now.</summary>
    public float Current(AudioMixer mixer) =>
        mixer.GetFloat(_parameter, out float decibels) ? Decibels.ToGain(decibels) : Original;

    public void Between(float from, float to)
    {
        _from = from;
        _to = to;
    }

    /// <summary>Writes the gain <paramref name="t"/> (clamped to 0..1) of the way along the fade.</summary>
    public void Write(AudioMixer mixer, float t) =>
        mixer.SetFloat(_parameter, Decibels.FromGain(_from + ((_to - _from) * Math.Clamp(t, 0f, 1f))));
}
