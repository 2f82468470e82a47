namespace Tami.Engine.Audio.Synthesis;

/// <summary>A sine modulator at <see cref="Ratio"/> × the carrier frequency, bending the carrier's phase.</summary>
public sealed record FmSettings
{
    public double Ratio { get; init; } = 2;

    /// <summary>Peak modulation index (radians of phase deviation).</summary>
    public double Index { get; init; } = 1;

    /// <summary>Seconds for the index to fall by e^-1; 0 keeps it constant.</summary>
    public double Decay { get; init; }
}
