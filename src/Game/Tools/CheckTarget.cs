using System;
using System.Globalization;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Scenes;

namespace Tami.Game.Tools;

/// <summary>What the level checker opens: a level of the build by number, or a board scene outside it (a test board).</summary>
public sealed class CheckTarget
{
    private readonly bool _inBuild;
    private readonly Func<ContentLoader, ISceneSource>? _scenes;
    private readonly Solution? _recorded;

    private CheckTarget(string scene, int level, bool inBuild, Func<ContentLoader, ISceneSource>? scenes = null, Solution? recorded = null)
    {
        Scene = scene;
        Level = level;
        _inBuild = inBuild;
        _scenes = scenes;
        _recorded = recorded;
    }

    public string Scene { get; }

    /// <summary>The level number the rules apply (a level from 3 on must not be won in one move); 0 for none.</summary>
    public int Level { get; }

    public string Title => _inBuild ? "Level " + Level.ToString(CultureInfo.InvariantCulture) : "board '" + Scene + "'";

    public static CheckTarget OfLevel(int level) => new(LevelStart.SceneOf(level), level, inBuild: true);

    /// <param name="asLevel">The level number whose rules the board is held to.</param>
    /// <param name="scenes">Where the board's scene is found when it is not among the content's (a test's own folder).</param>
    /// <param name="recorded">The board's recorded solution, if it has one.</param>
    public static CheckTarget OfBoard(string scene, int asLevel = 0, Func<ContentLoader, ISceneSource>? scenes = null, Solution? recorded = null) =>
        new(scene, asLevel, inBuild: false, scenes, recorded);

    /// <summary>Makes the board the scene the game opens at start-up; call after the boot.</summary>
    public void Open(ContentLoader loader)
    {
        if (_inBuild)
        {
            LevelStart.Open(loader, Level, solve: false);
        }
        else
        {
            if (_scenes is not null)
            {
                SceneManager.Source = _scenes(loader);
            }
            LevelStart.OpenBoard(loader, Scene);
        }
    }

    /// <summary>The recorded solution, or null when there is none.</summary>
    public Solution? Recorded(ContentLoader loader)
    {
        if (!_inBuild)
        {
            return _recorded;
        }
        string path = "solutions/" + Scene;
        return File.Exists(Path.Combine(loader.Root, path + ".yaml")) ? loader.LoadAsset<Solution>(path) : null;
    }
}
