using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>
/// Attack, hold, decay to the sustain level, and release once the gate closes. With sustain 0
/// (the default) it is a percussive attack-decay envelope and the gate does not matter.
/// </summary>
public sealed record Envelope
{
    public double Attack { get; init; } = 0.002;

    public double Hold { get; init; }

    public double Decay { get; init; } = 0.3;

    public double Sustain { get; init; }

    public double Release { get; init; } = 0.05;

    /// <summary>Seconds after the layer's start at which the release begins; none holds to the end.</summary>
    public double? Gate { get; init; }

    public EnvelopeCurve Curve { get; init; } = EnvelopeCurve.Exponential;

    // An exponential stage falls by e^-6 (about -52 dB) over its written length.
    private const double Steepness = 6.0;

    /// <summary>The level at <paramref name="t"/> seconds after the layer's start.</summary>
    public double LevelAt(double t)
    {
        if (t < 0)
        {
            return 0;
        }
        double gate = Gate ?? double.PositiveInfinity;
        if (t >= gate)
        {
            double atGate = Held(gate);
            return atGate * Fall(t - gate, Release);
        }
        return Held(t);
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }
        t -= Attack;
        if (t < Hold)
        {
            return 1;
        }
        t -= Hold;
        return Sustain + (1 - Sustain) * Fall(t, Decay);
    }

    /// <summary>From 1 down to 0 over <paramref name="length"/> seconds.</summary>
    private double Fall(double t, double length)
    {
        if (length <= 0 || t >= length)
        {
            return 0;
        }
        double x = t / length;
        if (Curve == EnvelopeCurve.Linear)
        {
            return 1 - x;
        }
        // Exponential, pulled down so that it reaches zero exactly at the end of the stage.
        double floor = Math.Exp(-Steepness);
        return (Math.Exp(-Steepness * x) - floor) / (1 - floor);
    }
}
