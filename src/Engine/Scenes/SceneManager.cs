using System;
using System.Collections.Generic;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Scenes;

/// <summary>
/// Scenes by build index and name, asynchronous loads and unloads, and the active scene.
/// Loads and unloads requested in one frame complete at the start of a later frame.
/// </summary>
public static class SceneManager
{
    private static string[] _buildList = Array.Empty<string>();

    public delegate void ActiveSceneChangedHandler(Scene oldScene, Scene newScene);

    public static event ActiveSceneChangedHandler? ActiveSceneChanged;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when a scene fails to build: the scene (no longer loaded, its path kept) and why.</summary>
    public static event Action<Scene, string>? SceneLoadFailed;

    /// <summary>Why the most recent failed load failed, or null while every load has worked.</summary>
    public static string? LastLoadError { get; private set; }

    /// <summary>Where scene content comes from (the content loader in the game, fixtures in tests).</summary>
    public static ISceneSource? Source { get; set; }

    /// <summary>Scene names in build order: the build index is the position.</summary>
    public static IReadOnlyList<string> BuildList
    {
        get => _buildList;
        set => _buildList = value is null ? Array.Empty<string>() : new List<string>(value).ToArray();
    }

    public static int SceneCountInBuildSettings => _buildList.Length;

    public static int SceneCount => Runtime.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => new(Runtime.LoadedScenes[index]);

    public static Scene GetActiveScene() => new(Runtime.ActiveScene);

    public static bool SetActiveScene(Scene scene) => Runtime.SetActive(scene.Data);

    public static Scene GetSceneByName(string name)
    {
        foreach (SceneData s in Runtime.LoadedScenes)
        {
            if (s.Name == name)
            {
                return new Scene(s);
            }
        }
        return default;
    }

    public static Scene GetSceneByBuildIndex(int buildIndex)
    {
        foreach (SceneData s in Runtime.LoadedScenes)
        {
            if (s.BuildIndex == buildIndex)
            {
                return new Scene(s);
            }
        }
        return default;
    }

    public static int BuildIndexOf(string name) => Array.IndexOf(_buildList, name);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex} of {_buildList.Length}");
        }
        return LoadSceneAsync(_buildList[buildIndex], mode);
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ISceneSource source = Source ?? throw new InvalidOperationException("No scene source is set");
        string path = source.PathOf(name) ?? throw new ArgumentException($"Scene '{name}' does not exist", nameof(name));
        var handle = new AsyncOperation(Time.FrameCount);
        var data = new SceneData(name, path, BuildIndexOf(name));
        handle.Scene = new Scene(data);
        Runtime.QueueOperation(new SceneOperation(handle, data, true, mode));
        return handle;
    }

    /// <summary>Loads in a later frame; there is no synchronous load.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var handle = new AsyncOperation(Time.FrameCount) { Scene = scene };
        Runtime.QueueOperation(new SceneOperation(handle, scene.Data, false, LoadSceneMode.Additive));
        return handle;
    }

    /// <summary>Creates an empty loaded scene at once (tools and tests).</summary>
    public static Scene CreateScene(string name) => new(Runtime.CreateLoadedScene(name, string.Empty, BuildIndexOf(name)));

    /// <summary>Moves a root object (and its hierarchy) into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent is not null)
        {
            throw new ArgumentException($"Only root objects can move between scenes; '{go.Name}' has a parent");
        }
        if (scene.Data is null || !scene.IsLoaded)
        {
            throw new ArgumentException("The target scene is not loaded");
        }
        if (ReferenceEquals(go.SceneData, scene.Data))
        {
            return;
        }
        go.SceneData?.RemoveRoot(go);
        Runtime.SetSceneRecursive(go, scene.Data);
        scene.Data.AddRoot(go);
        Runtime.RefreshActivation(go);
    }

    internal static void RaiseActiveSceneChanged(Scene oldScene, Scene newScene) => ActiveSceneChanged?.Invoke(oldScene, newScene);

    internal static void RaiseSceneLoaded(Scene scene, LoadSceneMode mode) => SceneLoaded?.Invoke(scene, mode);

    internal static void RaiseSceneUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);

    internal static void RaiseSceneLoadFailed(Scene scene, string error)
    {
        LastLoadError = error;
        SceneLoadFailed?.Invoke(scene, error);
    }

    internal static void ResetEvents()
    {
        ActiveSceneChanged = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        SceneLoadFailed = null;
        LastLoadError = null;
    }
}
