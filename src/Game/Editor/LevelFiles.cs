using System;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Game.Tools;

namespace Tami.Game.Editor;

/// <summary>
/// Where a player's own levels live and how one is opened: the level scene in the data folder's
/// 'levels', its recorded solution beside it.
/// </summary>
public static class LevelFiles
{
    /// <summary>The scene name a level file is played under: one name, so it never meets a level of the build.</summary>
    public const string SceneName = "Own Level";

    public const string SolutionSuffix = ".solution.yaml";

    public static string Folder => Path.Combine(Application.PersistentDataPath, "levels");

    /// <summary>The recording that belongs to a level file.</summary>
    public static string SolutionOf(string levelFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(levelFile))!, Path.GetFileNameWithoutExtension(levelFile) + SolutionSuffix);

    /// <summary>A name for a new level in the folder that no file has yet: the name given, else with a number after it.</summary>
    public static string NewFile(string name = "Level")
    {
        string first = Path.Combine(Folder, name + ".yaml");
        if (name != "Level" && !File.Exists(first))
        {
            return first;
        }
        for (int n = 1; ; n++)
        {
            string file = Path.Combine(Folder, FormattableString.Invariant($"{name}{n}.yaml"));
            if (!File.Exists(file))
            {
                return file;
            }
        }
    }

    /// <summary>Makes the level file the scene the game opens at start-up, optionally with its recording playing.</summary>
    public static SolutionPlayer? Open(ContentLoader loader, string levelFile, bool solve)
    {
        string full = Path.GetFullPath(levelFile);
        if (!File.Exists(full))
        {
            throw new ContentException(full, 0, "no such level file");
        }
        // Read once here so that a damaged file is refused before any window opens.
        LevelFileReader.Read(full);
        loader.AddSceneFile(SceneName, full);
        LevelStart.OpenBoard(loader, SceneName);
        if (!solve)
        {
            return null;
        }
        string recording = SolutionOf(full);
        if (!File.Exists(recording))
        {
            throw new ContentException(recording, 0, "no recorded solution beside the level; save the level in the editor once the checker has found one");
        }
        return new SolutionPlayer(loader.LoadAssetFile<Solution>(recording), SceneName).Install();
    }
}
