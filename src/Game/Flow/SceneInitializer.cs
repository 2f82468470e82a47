using System.Collections;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Game.Services;

namespace Tami.Game.Flow;

/// <summary>
/// The start-up scene's one job: let the platform initialize itself, then hand over to the meta
/// scene and unload the start-up scene.
/// </summary>
public sealed class SceneInitializer : Behaviour
{
    public SceneList? sceneList;
    public SerializedInitializer initializer = new();

    /// <summary>The immediate-mode debug pass, when a host draws one: the platform initializer draws its own interface.</summary>
    public void OnGUI() => initializer.Service?.DebugGUI();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        EngineLog.InfoFormat("SceneInitializer: Initializing platform '{0}'", initializer.Name);
        IInitializer? platform = initializer.Service;
        if (platform is not null)
        {
            yield return platform.Initialize();
        }
        // The meta scene brings the locator that serves from now on.
        Locator? locator = Locator.Instance;
        if (locator is not null)
        {
            locator.Enabled = false;
        }
        int metaIndex = (int)(sceneList?.MetaSceneIndex ?? 1);
        EngineLog.InfoFormat("SceneInitializer: Loading scene {0}", metaIndex);
        Scene startup = SceneManager.GetActiveScene();
        AsyncOperation load = SceneManager.LoadSceneAsync(metaIndex, LoadSceneMode.Additive);
        yield return load;
        SceneManager.SetActiveScene(load.Scene);
        yield return SceneManager.UnloadSceneAsync(startup);
    }
}
