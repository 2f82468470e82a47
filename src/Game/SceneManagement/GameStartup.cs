using Engine;
using Engine.Content;

namespace SceneManagement;

/// <summary>
/// Points the runtime at the game's content and loads the first scene of the build list. Every
/// host (the window, the headless runner, the scenario tests) starts the game through here.
/// </summary>
public static class GameStartup
{
    public static ContentLoader Start(string? contentRoot = null, string? firstScene = null)
    {
        ContentLoader loader = ContentBoot.Apply(contentRoot ?? ContentLoader.FindRoot());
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
        return loader;
    }
}
