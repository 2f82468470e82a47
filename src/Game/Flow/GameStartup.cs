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

    /// <param name="logToFile">When set, the whole engine log of the run goes to the log file in the data folder.</param>
    public static ContentLoader Start(string? contentRoot = null, string? firstScene = null, bool logToFile = false)
    {
        ContentLoader loader = Boot(contentRoot, logToFile);
        LoadFirstScene(firstScene);
        return loader;
    }

    /// <summary>The content and input without any scene: a host can check its start-up choices against the content first.</summary>
    public static ContentLoader Boot(string? contentRoot = null, bool logToFile = false)
    {
        ContentLoader loader = ContentBoot.Apply(contentRoot ?? ContentLoader.FindRoot());
        // Pointers hit the pieces' colliders; balls fly over the board and never take a tap.
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
        if (logToFile)
        {
            // Loading the asset enables it, and an enabled wrapper holds the engine's log.
            loader.LoadAsset<DataAsset>(LogFileService);
        }
        return loader;
    }

    /// <summary>Queues the given scene, or else the first of the build list.</summary>
    public static void LoadFirstScene(string? firstScene = null)
    {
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
