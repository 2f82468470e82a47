using System;

namespace Tami.Engine.Audio;

/// <summary>Gain conversions. −80 dB and below is silence, the floor the mixer's faders use.</summary>
public static class Decibels
{
    public const float Floor = -80f;

    public static float ToGain(float decibels) => decibels <= Floor ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromGain(float gain) => gain <= 0f ? Floor : MathF.Max(Floor, 20f * MathF.Log10(gain));
}
