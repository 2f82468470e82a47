using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>A trapezoidal state-variable filter: stable under fast cutoff changes, so sweeps do not blow up.</summary>
internal struct StateVariableFilter
{
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;

    public void SetCutoff(double cutoff, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoff, 10, sampleRate * 0.49);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1 / Math.Max(0.05, q);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public double Process(double input, FilterType type)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return type switch
        {
            FilterType.Lowpass => v2,
            FilterType.Bandpass => v1,
            _ => input - _k * v1 - v2,
        };
    }
}
