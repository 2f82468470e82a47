namespace Tami.Engine.Audio.Synthesis;

/// <summary>One voice of a recipe: an oscillator with its envelope, pitch glide, FM and filter.</summary>
public sealed record SynthLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Frequency as a multiple of the note's; ignored when <see cref="Frequency"/> is set.</summary>
    public double Ratio { get; init; } = 1;

    /// <summary>A fixed frequency in Hz that does not follow the note.</summary>
    public double? Frequency { get; init; }

    public double DetuneCents { get; init; }

    public double GainDb { get; init; }

    /// <summary>-1 (left) to 1 (right).</summary>
    public double Pan { get; init; }

    /// <summary>Seconds after the clip's start at which the layer begins.</summary>
    public double Start { get; init; }

    public Envelope Envelope { get; init; } = new();

    public PitchGlide? Pitch { get; init; }

    public FmSettings? Fm { get; init; }

    public FilterSettings? Filter { get; init; }
}
