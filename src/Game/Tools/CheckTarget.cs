using System.Globalization;
using System.IO;
using Tami.Engine.Content;

namespace Tami.Game.Tools;

/// <summary>What the level checker opens: a level of the build by number, or a board scene outside it (a test board).</summary>
public sealed class CheckTarget
{
    private CheckTarget(string scene, int level)
    {
        Scene = scene;
        Level = level;
    }

    public string Scene { get; }

    /// <summary>The level number, or 0 for a board outside the build.</summary>
    public int Level { get; }

    public string Title => Level > 0 ? "Level " + Level.ToString(CultureInfo.InvariantCulture) : "board '" + Scene + "'";

    public static CheckTarget OfLevel(int level) => new(LevelStart.SceneOf(level), level);

    public static CheckTarget OfBoard(string scene) => new(scene, 0);

    /// <summary>Makes the board the scene the game opens at start-up; call after the boot.</summary>
    public void Open(ContentLoader loader)
    {
        if (Level > 0)
        {
            LevelStart.Open(loader, Level, solve: false);
        }
        else
        {
            LevelStart.OpenBoard(loader, Scene);
        }
    }

    /// <summary>The level's recorded solution, or null when it has none.</summary>
    public Solution? Recorded(ContentLoader loader)
    {
        string path = "solutions/" + Scene;
        return File.Exists(Path.Combine(loader.Root, path + ".yaml")) ? loader.LoadAsset<Solution>(path) : null;
    }
}
