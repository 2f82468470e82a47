using System.Globalization;
using System.IO;
using Tami.Engine.Content;

namespace Tami.Game.Tools;

/// <summary>What the level checker opens: a level of the build by number, or a board scene outside it (a test board).</summary>
public sealed class CheckTarget
{
    private readonly bool _inBuild;

    private CheckTarget(string scene, int level, bool inBuild)
    {
        Scene = scene;
        Level = level;
        _inBuild = inBuild;
    }

    public string Scene { get; }

    /// <summary>The level number the rules apply (a level from 3 on must not be won in one move); 0 for none.</summary>
    public int Level { get; }

    public string Title => _inBuild ? "Level " + Level.ToString(CultureInfo.InvariantCulture) : "board '" + Scene + "'";

    public static CheckTarget OfLevel(int level) => new(LevelStart.SceneOf(level), level, inBuild: true);

    /// <param name="asLevel">The level number whose rules the board is held to.</param>
    public static CheckTarget OfBoard(string scene, int asLevel = 0) => new(scene, asLevel, inBuild: false);

    /// <summary>Makes the board the scene the game opens at start-up; call after the boot.</summary>
    public void Open(ContentLoader loader)
    {
        if (_inBuild)
        {
            LevelStart.Open(loader, Level, solve: false);
        }
        else
        {
            LevelStart.OpenBoard(loader, Scene);
        }
    }

    /// <summary>The recorded solution (a test board's under solutions/Tests), or null when there is none.</summary>
    public Solution? Recorded(ContentLoader loader)
    {
        string path = (_inBuild ? "solutions/" : "solutions/Tests/") + Scene;
        return File.Exists(Path.Combine(loader.Root, path + ".yaml")) ? loader.LoadAsset<Solution>(path) : null;
    }
}
