using System.IO;

namespace Tami.Game.Editor;

/// <summary>
/// Saves a board with its recording: the checker's shortest solution when it is about this very
/// board, so that a saved level and the solution beside it always belong together.
/// </summary>
public static class EditorSaver
{
    public static void Save(LevelDraft draft, string file)
    {
        LevelFileWriter.Save(draft, file);
        string recording = LevelFiles.SolutionOf(file);
        if (EditorChecking.Solved(draft) && File.Exists(EditorSession.FoundSolution))
        {
            string temporary = recording + ".tmp";
            File.Copy(EditorSession.FoundSolution, temporary, overwrite: true);
            File.Move(temporary, recording, overwrite: true);
        }
        else if (File.Exists(recording))
        {
            // A recording of an older state of the board would no longer solve it.
            File.Delete(recording);
        }
    }
}
