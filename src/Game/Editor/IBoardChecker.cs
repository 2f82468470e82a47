namespace Tami.Game.Editor;

/// <summary>
/// Runs the level checker away from the game being played (the checker restarts the runtime for
/// every run, so it cannot share the editor's): the host's runs it in a child process.
/// </summary>
public interface IBoardChecker
{
    /// <summary>Checks the board saved in <paramref name="sceneFile"/>, its shortest solution written to <paramref name="solutionFile"/>; a check still running is dropped.</summary>
    void Start(string sceneFile, string solutionFile);

    /// <summary>The verdict once the check is done, else null.</summary>
    BoardVerdict? Poll();

    void Cancel();
}
