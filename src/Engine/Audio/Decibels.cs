using System;

namespace Tami.Engine.Audio;

/// <summary>
/// Level conversions with one floor for the whole program: −80 dB and below is silence (gain 0), and
/// silence reads back as −80 dB. A fader at the floor, a recipe gain at the floor and a faded-out
/// channel are therefore all exactly silent, never merely very quiet.
/// </summary>
public static class Decibels
{
    public const float Floor = -80f;

    public static float ToGain(float decibels) => decibels <= Floor ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromGain(float gain) => gain <= 0f ? Floor : MathF.Max(Floor, 20f * MathF.Log10(gain));

    public static double ToGain(double decibels) => decibels <= Floor ? 0 : Math.Pow(10, decibels / 20);

    public static double FromGain(double gain) => gain <= 0 ? Floor : Math.Max(Floor, 20 * Math.Log10(gain));

    /// <summary>A power ratio (a mean square) in decibels, with the same floor.</summary>
    public static double FromPower(double power) => power <= 0 ? Floor : Math.Max(Floor, 10 * Math.Log10(power));
}
