using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>Starts <see cref="Semitones"/> away from the layer's pitch and glides onto it over <see cref="Time"/> seconds.</summary>
public sealed record PitchGlide
{
    public double Semitones { get; init; }

    public double Time { get; init; } = 0.05;

    public EnvelopeCurve Curve { get; init; } = EnvelopeCurve.Exponential;

    /// <summary>Frequency factor at <paramref name="t"/> seconds.</summary>
    public double FactorAt(double t)
    {
        if (t >= Time || Time <= 0)
        {
            return 1;
        }
        double x = t / Time;
        double left = Curve == EnvelopeCurve.Linear ? 1 - x : (Math.Exp(-5 * x) - Math.Exp(-5)) / (1 - Math.Exp(-5));
        return Math.Pow(2, Semitones * left / 12.0);
    }
}
