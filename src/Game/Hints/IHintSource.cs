namespace Tami.Game.Hints;

/// <summary>
/// Searches a level for the next moves from a position, away from the frames: the host runs the
/// level checker in a process of its own (the game's runtime serves one board at a time).
/// </summary>
public interface IHintSource
{
    /// <summary>Starts a search from <paramref name="position"/> (as the board reads it); the request completes later, on any thread.</summary>
    HintRequest Ask(int level, string position);
}
