using System.IO;
using Tami.Game.Services.Locales;
using Time = Tami.Engine.Timing.Time;

namespace Tami.Game.Editor;

/// <summary>
/// Hands each board that has come to rest to the checker, as a snapshot file, and keeps the
/// verdict line of the board shown: its verdict, "checking" while one is due, or none at all.
/// </summary>
public sealed class EditorChecking
{
    /// <summary>How long the board must rest before it is checked, so a run of edits starts one check.</summary>
    private const float CheckDelay = 0.4f;

    private float _changedAt;

    /// <summary>The board changed now: its check waits for it to rest.</summary>
    public void Changed() => _changedAt = Time.UnscaledTime;

    /// <summary>Takes a verdict that has come in and starts a check that is due; true when the line should be shown again.</summary>
    public bool Tick(LevelDraft now)
    {
        IBoardChecker? checker = EditorSession.Checker;
        if (checker is null)
        {
            return false;
        }
        bool news = false;
        if (checker.Poll() is BoardVerdict verdict)
        {
            EditorSession.Verdict = verdict;
            EditorSession.VerdictFor = EditorSession.Checking;
            news = true;
        }
        if (!now.Equals(EditorSession.Checking) && Time.UnscaledTime - _changedAt >= CheckDelay)
        {
            // The checker reads a snapshot of the board in a file, never the objects being edited.
            EditorSession.Checking = now;
            Directory.CreateDirectory(EditorSession.Scratch);
            LevelFileWriter.Save(now, EditorSession.CheckFile);
            checker.Start(EditorSession.CheckFile, EditorSession.FoundSolution);
            news = true;
        }
        return news;
    }

    public static string Line(LevelDraft now) =>
        EditorSession.Checker is null ? Localization.Translate("Checker: not available here.")
        : EditorSession.Verdict is BoardVerdict v && now.Equals(EditorSession.VerdictFor) ? v.Describe()
        : Localization.Translate("Checker: checking...");

    /// <summary>Whether the checker's shortest solution is about this very board.</summary>
    public static bool Solved(LevelDraft now) => EditorSession.Verdict?.Solvable == true && now.Equals(EditorSession.VerdictFor);
}
