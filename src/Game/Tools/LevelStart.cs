using System;
using System.Globalization;
using Tami.Engine.Content;
using Tami.Engine.Scenes;
using Tami.Game.Flow;

namespace Tami.Game.Tools;

/// <summary>
/// Opens a level at start-up in place of the title, optionally with its recorded solution playing:
/// what `--level N --solve` asks of the host, and what the benchmarks and the solution tests do.
/// Call it after <see cref="GameStartup.Start"/>, before the first frame.
/// </summary>
public static class LevelStart
{
    public static string SceneOf(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <param name="edit">Changes the recorded solution before it plays (a longer run, other moves).</param>
    /// <returns>The player of the solution, or null without <paramref name="solve"/>.</returns>
    public static SolutionPlayer? Open(ContentLoader loader, int level, bool solve, Func<Solution, Solution>? edit = null)
    {
        string scene = SceneOf(level);
        int index = SceneManager.BuildIndexOf(scene);
        if (index < 0)
        {
            throw new ContentException(loader.DisplayPath("project"), 0, $"there is no level {level}: '{scene}' is not in the build list");
        }
        SceneLoader.StartSceneOverride = index;
        return solve ? Solve(loader, level, edit) : null;
    }

    /// <summary>
    /// Opens a board scene outside the build list (a test board) as if it were one more level at the
    /// end of the build, for this run only.
    /// </summary>
    public static void OpenBoard(ContentLoader loader, string scene)
    {
        SceneList list = loader.LoadAsset<SceneList>("services/SceneList");
        if (Array.IndexOf(list.sceneNames, scene) < 0)
        {
            list.sceneNames = [.. list.sceneNames, scene];
        }
        if (SceneManager.BuildIndexOf(scene) < 0)
        {
            SceneManager.BuildList = [.. SceneManager.BuildList, scene];
        }
        SceneLoader.StartSceneOverride = SceneManager.BuildIndexOf(scene);
    }

    /// <summary>
    /// Opens a content scene of the build list (an intermission, the credits) at start-up the way a
    /// level is opened: through the meta scene, so the camera, the passage and the mixer are there.
    /// </summary>
    /// <returns>False for a scene that is not a content scene of the build list; open that one alone.</returns>
    public static bool OpenScene(ContentLoader loader, string scene)
    {
        int index = SceneManager.BuildIndexOf(scene);
        SceneList list = loader.LoadAsset<SceneList>("services/SceneList");
        if (index < (int)list.InitialSceneIndex || index >= list.Length)
        {
            return false;
        }
        SceneLoader.StartSceneOverride = index;
        return true;
    }

    /// <summary>Plays the level's recorded solution once the level is active.</summary>
    public static SolutionPlayer Solve(ContentLoader loader, int level, Func<Solution, Solution>? edit = null)
    {
        string scene = SceneOf(level);
        Solution solution = loader.LoadAsset<Solution>("solutions/" + scene);
        return new SolutionPlayer(edit is null ? solution : edit(solution), scene).Install();
    }
}
