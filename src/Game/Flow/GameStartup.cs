using System.Linq;
using System.Reflection;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Game.Grid;

namespace Tami.Game.Flow;

/// <summary>
/// Points the runtime at the game's content and loads the first scene of the build list. Every
/// host (the window, the headless runner, the scenario tests) starts the game through here.
/// </summary>
public static class GameStartup
{
    /// <summary>The service asset that takes over the engine's log and writes it to "Player.log".</summary>
    public const string LogFileService = "services/LogFile";

    /// <summary>Boots the engine on the game's content, its types known to the loader, and loads no scene.</summary>
    /// <param name="contentRoot">The content folder; by default the one found next to the program or above it.</param>
    /// <param name="moreTypes">Further assemblies whose types the content may name (a test's probes).</param>
    public static ContentLoader Boot(string? contentRoot = null, params Assembly[] moreTypes)
    {
        ContentLoader loader = EngineBoot.Start(contentRoot ?? ContentLoader.FindRoot(), moreTypes.Prepend(typeof(GameStartup).Assembly));
        // Pointers hit the pieces' colliders; balls fly over the board and never take a tap.
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        return loader;
    }

    /// <param name="logToFile">When set, the whole engine log of the run goes to the log file in the data folder.</param>
    public static ContentLoader Start(string? contentRoot = null, string? firstScene = null, bool logToFile = false)
    {
        ContentLoader loader = Boot(contentRoot);
        if (logToFile)
        {
            LogToFile(loader);
        }
        LoadFirstScene(firstScene);
        return loader;
    }

    /// <summary>Sends the whole engine log of the run to the log file in the data folder.</summary>
    public static void LogToFile(ContentLoader loader)
    {
        // Loading the asset enables it, and an enabled wrapper holds the engine's log.
        loader.LoadAsset<DataAsset>(LogFileService);
    }

    /// <summary>Queues the given scene, or else the first of the build list; a scene that fails to load is shown as an error screen.</summary>
    public static void LoadFirstScene(string? firstScene = null)
    {
        LoadErrorScreen.Install();
        if (firstScene is not null)
        {
            SceneManager.LoadSceneAsync(firstScene, LoadSceneMode.Single);
        }
        else if (SceneManager.SceneCountInBuildSettings > 0)
        {
            SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
        }
        else
        {
            EngineLog.Error("The build list is empty: content/project.yaml names no scenes");
        }
    }
}
