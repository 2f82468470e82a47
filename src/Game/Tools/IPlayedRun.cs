namespace Tami.Game.Tools;

/// <summary>A run the host plays to its end and reports: one level's recording, or the whole game's.</summary>
public interface IPlayedRun
{
    SolutionPlayer.Outcome Result { get; }

    string Message { get; }
}
