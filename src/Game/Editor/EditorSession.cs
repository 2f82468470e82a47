using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Game.Editor;

/// <summary>
/// What the editor keeps while its board is played and the editor scene is gone: the board's
/// history, the file it is saved to, the checker and its last verdict.
/// </summary>
public static class EditorSession
{
    public const string EditorScene = "Editor";

    /// <summary>The scene name the edited board is played under.</summary>
    public const string PlayScene = "Edited Level";

    public static EditHistory? History { get; private set; }

    /// <summary>Where the board is saved; null until it is first saved.</summary>
    public static string? File { get; set; }

    /// <summary>Runs the checker away from the game; none means the editor shows that no check runs.</summary>
    public static IBoardChecker? Checker { get; set; }

    public static BoardVerdict? Verdict { get; set; }

    /// <summary>The board the verdict is about.</summary>
    public static LevelDraft? VerdictFor { get; set; }

    /// <summary>The board the running check is about.</summary>
    public static LevelDraft? Checking { get; set; }

    /// <summary>The player of the shortest solution, once it has been played on the board.</summary>
    public static SolutionPlayer? Replay { get; private set; }

    /// <summary>Stops a solution playing, so that it never reaches into the editor with its taps.</summary>
    public static void StopReplay() => Replay?.Reset();

    /// <summary>Temporary files: the board snapshot the checker and the play read, and the solution found.</summary>
    public static string Scratch => Path.Combine(Application.PersistentDataPath, "cache", "editor");

    public static string SnapshotFile => Path.Combine(Scratch, "board.yaml");

    public static string CheckFile => Path.Combine(Scratch, "check.yaml");

    public static string FoundSolution => Path.Combine(Scratch, "check.solution.yaml");

    public static LevelDraft NewBoard() => new LevelDraft(8, 5) { OriginX = -4, OriginY = -2 }.WithMusic("Meadow");

    /// <summary>Starts editing a board (a new one, a file's, or a level's).</summary>
    public static void Begin(LevelDraft draft, string? file)
    {
        History = new EditHistory(draft);
        File = file;
        Verdict = null;
        VerdictFor = null;
        Checking = null;
    }

    /// <summary>Opens the editor on <paramref name="file"/>, or a new board, as the first scene of the game.</summary>
    public static void OpenAtStart(ContentLoader loader, string? file, LevelDraft? draft = null)
    {
        Begin(draft ?? (file is not null && System.IO.File.Exists(file) ? LevelFileReader.Read(file) : NewBoard()), file);
        LevelStart.OpenBoard(loader, EditorScene);
    }

    /// <summary>Switches to the editor scene within a running game (from the menu, or back from playing).</summary>
    public static void ShowEditor()
    {
        History ??= new EditHistory(NewBoard());
        Load(EditorScene);
    }

    /// <summary>Plays the board as it is now: saved to a snapshot scene and loaded as a level.</summary>
    public static void Play(bool replay)
    {
        if (History is null || SceneManager.Source is not ContentLoader loader)
        {
            return;
        }
        Directory.CreateDirectory(Scratch);
        LevelFileWriter.Save(History.Current, SnapshotFile);
        loader.AddSceneFile(PlayScene, SnapshotFile);
        bool solved = System.IO.File.Exists(FoundSolution) && EditorChecking.Solved(History.Current);
        StopReplay();
        if (replay && solved)
        {
            // One player for the session: the runtime keeps a module for good, so it is reused.
            Solution solution = loader.LoadAssetFile<Solution>(FoundSolution);
            Replay = Replay is null ? new SolutionPlayer(solution, PlayScene).Install() : Replay.Replay(solution, PlayScene);
        }
        PlayToggle.Ensure();
        Load(PlayScene);
    }

    private static void Load(string scene)
    {
        if (SceneLoader.Instance is not SceneLoader sceneLoader)
        {
            EngineLog.Error("The editor needs the game's scene loader");
            return;
        }
        // Neither the editor nor a board being tried is a step of the player's progress.
        sceneLoader.LoadScene(LevelStart.AddToBuild(sceneLoader.List, scene), saveProgress: false);
    }
}
