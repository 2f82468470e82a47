using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;

namespace Tami.Engine.Frame;

/// <summary>Loaded scenes, the active scene and the queue of asynchronous scene operations.</summary>
public static partial class Runtime
{
    private static readonly List<SceneOperation> PendingOperations = new();

    internal static List<SceneData> LoadedScenes { get; } = new();

    internal static SceneData? ActiveScene { get; private set; }

    /// <summary>The scene new objects go into; a blank one is made if nothing is loaded (tests, tools).</summary>
    internal static SceneData ActiveSceneData
    {
        get
        {
            if (ActiveScene is null)
            {
                SceneData blank = CreateLoadedScene("Untitled", string.Empty, -1);
                SetActive(blank);
            }
            return ActiveScene!;
        }
    }

    internal static SceneData CreateLoadedScene(string name, string path, int buildIndex)
    {
        var scene = new SceneData(name, path, buildIndex) { Loaded = true };
        LoadedScenes.Add(scene);
        return scene;
    }

    internal static void QueueOperation(SceneOperation op) => PendingOperations.Add(op);

    internal static bool SetActive(SceneData? scene)
    {
        if (scene is null || !scene.Loaded || scene.Unloaded)
        {
            return false;
        }
        if (ReferenceEquals(scene, ActiveScene))
        {
            return true;
        }
        Scene old = new(ActiveScene);
        ActiveScene = scene;
        SceneManager.RaiseActiveSceneChanged(old, new Scene(scene));
        return true;
    }

    internal static void UnloadNow(SceneData scene)
    {
        if (scene.Unloaded)
        {
            return;
        }
        DestroySceneObjects(scene);
        scene.Unloaded = true;
        scene.Loaded = false;
        LoadedScenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            SceneData? next = LoadedScenes.Count > 0 ? LoadedScenes[0] : null;
            ActiveScene = next;
            if (next is not null)
            {
                SceneManager.RaiseActiveSceneChanged(new Scene(scene), new Scene(next));
            }
        }
        SceneManager.RaiseSceneUnloaded(new Scene(scene));
    }

    private static void DestroySceneObjects(SceneData scene)
    {
        foreach (GameObject root in scene.Roots.ToArray())
        {
            DestroyNow(root);
        }
        scene.Roots.Clear();
    }

    /// <summary>Completes the operations requested in earlier frames; at most one load per frame.</summary>
    private static void ProcessSceneOperations()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < PendingOperations.Count; i++)
        {
            SceneOperation op = PendingOperations[i];
            if (op.Handle.StartFrame >= frame)
            {
                continue;
            }
            PendingOperations.RemoveAt(i);
            bool wasLoad = op.IsLoad;
            if (wasLoad)
            {
                CompleteLoad(op);
            }
            else
            {
                if (op.Target is not null)
                {
                    UnloadNow(op.Target);
                }
                op.Handle.Finish();
            }
            if (wasLoad)
            {
                return;
            }
            i--;
        }
    }

    [SuppressMessage("Design", "CA1031", Justification = "A scene that fails to build is torn down and reported through its load handle.")]
    private static void CompleteLoad(SceneOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (SceneData loaded in LoadedScenes.ToArray())
            {
                UnloadNow(loaded);
            }
        }
        SceneData scene = op.Target!;
        try
        {
            SceneManager.Source!.Build(scene.Name, new Scene(scene));
        }
        catch (Exception e)
        {
            DestroySceneObjects(scene);
            scene.Unloaded = true;
            op.Handle.Error = e.Message;
            EngineLog.Error($"Scene '{scene.Name}' failed to load: {e.Message}");
            SceneManager.RaiseSceneLoadFailed(new Scene(scene), e.Message);
            op.Handle.Finish();
            return;
        }
        scene.Loaded = true;
        LoadedScenes.Add(scene);
        foreach (GameObject root in scene.Roots.ToArray())
        {
            RefreshActivation(root);
        }
        if (ActiveScene is null || op.Mode == LoadSceneMode.Single)
        {
            SetActive(scene);
        }
        SceneManager.RaiseSceneLoaded(new Scene(scene), op.Mode);
        op.Handle.Finish();
    }
}
