using System;
using System.Collections;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;

namespace Tami.Game.Flow;

/// <summary>
/// Decides which content scene is loaded beside the meta scene: exactly one at a time (the title,
/// a level or an intermission). The old scene is unloaded before the new one loads; the new one
/// becomes the active scene, which is what the scene events report.
/// </summary>
public sealed class SceneLoader : Behaviour
{
#pragma warning disable IDE1006, CA1051, CA1819 // authored field names
    public SceneList? sceneList;
    public AuthoredEvent onGameStarted = new();
    public string[] ignoreAtlasRequests = Array.Empty<string>();
#pragma warning restore IDE1006, CA1051, CA1819

    private Scene currentScene;
    private Routine? loadingScene;

    /// <summary>The loader created last.</summary>
    public static SceneLoader? Instance { get; private set; }

#pragma warning disable IDE1006 // the flag keeps its field name
    /// <summary>True from the moment the first content scene is ready.</summary>
    public bool gameStarted { get; private set; }
#pragma warning restore IDE1006

    public int MetaSceneIndex => (int)List.MetaSceneIndex;

    public int InitialSceneIndex => (int)List.InitialSceneIndex;

    /// <summary>A build index to open instead of the initial scene when the game starts (a host's "open level N"); -1 for none.</summary>
    public static int StartSceneOverride { get; set; } = -1;

    public int FirstLevelIndex => (int)List.FirstLevelIndex;

    public int CurrentSceneIndex => currentScene.IsValid ? currentScene.BuildIndex : -1;

    public int ProgressLevelIndex => List.GetProgressLevelIndex();

    public int UnlockedLevelIndex => List.GetUnlockedLevelIndex();

    public int NextSceneIndex => GetNextSceneIndex(CurrentSceneIndex);

    public int PreviousSceneIndex => GetPreviousSceneIndex(CurrentSceneIndex);

    public bool IsLoading => loadingScene is not null;

    public SceneList List => sceneList ?? throw new InvalidOperationException($"The scene loader on '{GameObject.Name}' has no scene list");

    public int GetNextSceneIndex(int fromIndex) => fromIndex + 1 < List.Length ? fromIndex + 1 : -1;

    /// <summary>Stepping backwards never reaches the title or the meta scene.</summary>
    public int GetPreviousSceneIndex(int fromIndex) => fromIndex - 1 >= FirstLevelIndex ? fromIndex - 1 : -1;

    public string GetSceneName(int buildIndex) => buildIndex >= 0 && buildIndex < List.Length ? List[buildIndex] : string.Empty;

    public Routine? LoadScene(int buildIndex) => LoadScene(buildIndex, true);

    /// <summary>
    /// Starts loading the scene at <paramref name="buildIndex"/>; during a running load the running
    /// load is returned and nothing else happens. None for an index without a scene. With
    /// <paramref name="saveProgress"/> the progress is recorded (and saved) before the load begins.
    /// </summary>
    public Routine? LoadScene(int buildIndex, bool saveProgress)
    {
        string sceneName = GetSceneName(buildIndex);
        if (loadingScene is not null)
        {
            return loadingScene;
        }
        if (sceneName.Length == 0)
        {
            return null;
        }
        if (saveProgress)
        {
            List.SetProgress(buildIndex);
        }
        loadingScene = StartRoutine(LoadSceneRoutine(sceneName));
        return loadingScene;
    }

    /// <summary>Answers an atlas request that the engine could not serve (when the engine asks; it does not yet).</summary>
    internal void OnAtlasRequested(string atlasName, Action<object?> callback)
    {
        for (int i = 0; i < ignoreAtlasRequests.Length; i++)
        {
            if (string.Equals(ignoreAtlasRequests[i], atlasName, StringComparison.Ordinal))
            {
                callback(null);
                return;
            }
        }
        EngineLog.WarningFormat("Atlas for '{0}' requested", atlasName);
    }

    /// <summary>Replaces every loaded scene by the start-up scene, which starts the game over.</summary>
    internal static void RestartGame() => SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);

    /// <summary>Development aid: right arrow next, left arrow previous, R reloads; one per frame.</summary>
    internal void CheckLevelJumpKeys()
    {
        if (IsLoading)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            LoadScene(GetNextSceneIndex(CurrentSceneIndex), true);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            LoadScene(PreviousSceneIndex, true);
        }
        else if (Input.GetKeyDown(KeyCode.R))
        {
            LoadScene(CurrentSceneIndex, true);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            Scene scene = SceneManager.GetSceneAt(i);
            if (IsMetaScene(scene) || (scene.BuildIndex != -1 && scene.BuildIndex <= MetaSceneIndex))
            {
                continue;
            }
            currentScene = scene;
        }
    }

    protected override void Start() => StartRoutine(StartSequence());

#if UNLOCK_LEVELS
    protected override void Update() => CheckLevelJumpKeys();
#endif

    private bool IsMetaScene(Scene scene) => scene.BuildIndex == MetaSceneIndex;

    private IEnumerator StartSequence()
    {
        if (!currentScene.IsValid)
        {
            Routine? load = LoadScene(StartSceneOverride >= 0 ? StartSceneOverride : InitialSceneIndex, false);
            if (load is not null)
            {
                yield return load;
            }
        }
        else if (SceneManager.GetActiveScene() != currentScene)
        {
            SceneManager.SetActiveScene(currentScene);
        }
        gameStarted = true;
        onGameStarted.Invoke();
    }

    private IEnumerator LoadSceneRoutine(string sceneName)
    {
        yield return null;
        if (currentScene.IsValid && currentScene.IsLoaded)
        {
            yield return SceneManager.UnloadSceneAsync(currentScene);
        }
        AsyncOperation load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        yield return load;
        if (load.Error is not null)
        {
            // The engine has reported the failure; the game goes on without a content scene.
            currentScene = default;
            loadingScene = null;
            yield break;
        }
        currentScene = load.Scene;
        EngineLog.WriteFormat(LogType.Log, this, "Loaded Scene '{0}'", currentScene.Name);
        if (SceneManager.GetActiveScene() != currentScene)
        {
            SceneManager.SetActiveScene(currentScene);
        }
        loadingScene = null;
    }
}
