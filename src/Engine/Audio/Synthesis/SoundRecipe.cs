using System.Collections.Generic;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>How to synthesise one sound: layers summed, then filtered, echoed and reverberated.</summary>
public sealed record SoundRecipe
{
    public string Name { get; init; } = string.Empty;

    /// <summary>Where it was read from, for messages.</summary>
    public string Source { get; init; } = string.Empty;

    /// <summary>Seconds; the clip is exactly round(length × rate) frames.</summary>
    public double Length { get; init; } = 0.5;

    /// <summary>The MIDI note the layers' ratios refer to unless another note is asked for.</summary>
    public int Note { get; init; } = 69;

    public double GainDb { get; init; }

    /// <summary>When set, the clip is scaled so its loudest sample sits at this level (dBFS).</summary>
    public double? PeakDb { get; init; }

    /// <summary>Seed of the noise generator, so a recipe always renders the same samples.</summary>
    public int Seed { get; init; } = 1;

    public IReadOnlyList<SynthLayer> Layers { get; init; } = System.Array.Empty<SynthLayer>();

    public FilterSettings? Filter { get; init; }

    public DelaySettings? Delay { get; init; }

    public ReverbSettings? Reverb { get; init; }
}
