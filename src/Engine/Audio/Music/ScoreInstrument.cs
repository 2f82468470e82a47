using Tami.Engine.Audio.Synthesis;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// A recipe played at the notes of a track. Layers whose envelope sustains are held for the note's
/// length and then released; percussive layers ring out as the recipe wrote them. The recipe's
/// delay and reverb run once over the whole track, not per note.
/// </summary>
public sealed record ScoreInstrument
{
    public string Name { get; init; } = string.Empty;

    public SoundRecipe Recipe { get; init; } = new();

    public double GainDb { get; init; }

    /// <summary>-1 (left) to 1 (right), on top of the recipe's own panning.</summary>
    public double Pan { get; init; }

    /// <summary>Semitones added to every note the instrument plays.</summary>
    public int Transpose { get; init; }

    /// <summary>The track's echo: the score's own, else the recipe's.</summary>
    public DelaySettings? Delay { get; init; }

    /// <summary>The track's reverb: the score's own, else the recipe's.</summary>
    public ReverbSettings? Reverb { get; init; }
}
