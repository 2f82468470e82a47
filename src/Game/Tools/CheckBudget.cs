namespace Tami.Game.Tools;

/// <summary>
/// How far the level checker looks: moves on a beat grid from <see cref="FirstBeat"/>, one every
/// <see cref="Spacing"/> beats, at most <see cref="MaxMoves"/> of them and <see cref="MaxStates"/>
/// distinct positions; a candidate must raise the totem within <see cref="Beats"/> beats.
/// </summary>
public sealed record CheckBudget
{
    /// <summary>The recorded solutions wait two beats for the board to come to rest; so does the checker.</summary>
    public float FirstBeat { get; init; } = 2f;

    public float Spacing { get; init; } = 1f;

    public int MaxMoves { get; init; } = 8;

    public int MaxStates { get; init; } = 4000;

    /// <summary>Beats a candidate may take; 0 takes the recorded solution's length (32 without one).</summary>
    public float Beats { get; init; }

    /// <summary>
    /// Seconds of game time per frame of the headless runs: the host's 60 frames a second. The cost
    /// follows game time, not frames (the simulation steps at its fixed rate either way), so longer
    /// frames save nothing and only move a drag's release.
    /// </summary>
    public double FrameTime { get; init; } = 1.0 / 60.0;

    public float BeatOf(int move) => FirstBeat + (move * Spacing);
}
