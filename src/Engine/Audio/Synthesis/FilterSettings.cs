namespace Tami.Engine.Audio.Synthesis;

/// <summary>A resonant state-variable filter, optionally sweeping its cutoff.</summary>
public sealed record FilterSettings
{
    public FilterType Type { get; init; } = FilterType.Lowpass;

    /// <summary>Cutoff (or centre) frequency in Hz at the start.</summary>
    public double Cutoff { get; init; } = 2000;

    public double Q { get; init; } = 0.707;

    /// <summary>Cutoff reached after <see cref="SweepTime"/> seconds, sliding exponentially; none keeps it fixed.</summary>
    public double? SweepTo { get; init; }

    public double SweepTime { get; init; } = 0.1;
}
