using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;

namespace Tami.Engine.Frame;

/// <summary>Activation, awakening and destruction of objects.</summary>
public static partial class Runtime
{
    internal static void RequestDestroy(EngineObject target)
    {
        if (target.DestroyRequested)
        {
            return;
        }
        target.DestroyRequested = true;
        DestroyQueue.Add(target);
    }

    internal static void ProcessDestroyQueue()
    {
        // Destruction callbacks may queue more objects; they are handled in the same pass.
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            DestroyNow(DestroyQueue[i]);
        }
        DestroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        target.DestroyRequested = true;
        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case DataAsset asset:
                asset.InvokeDisable();
                asset.InvokeDestroy();
                asset.IsDestroyed = true;
                UntrackAsset(asset);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    /// <summary>
    /// Recomputes whether an object and its descendants are active in a loaded scene and calls
    /// Awake/OnEnable or OnDisable where that changed, parent before children.
    /// </summary>
    internal static void RefreshActivation(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        Transform? parent = go.Transform.Parent;
        bool should = go.ActiveSelf && go.SceneData is { Loaded: true } &&
                      (parent is null || parent.GameObject.ActiveInHierarchy);
        if (should != go.ActiveInHierarchy)
        {
            go.ActiveInHierarchy = should;
            IReadOnlyList<Component> components = go.Components;
            for (int i = 0; i < components.Count && go.ActiveInHierarchy == should; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }
                if (should)
                {
                    AwakeAndEnable(c);
                }
                else
                {
                    c.InvokeDeactivate();
                }
            }
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RefreshActivation(t.GetChild(i).GameObject);
        }
    }

    internal static void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.InvokeAwake();
        }
        if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.InvokeActivate();
        }
    }

    internal static void SetSceneRecursive(GameObject go, SceneData? scene)
    {
        go.SceneData = scene;
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetSceneRecursive(t.GetChild(i).GameObject, scene);
        }
    }

    internal static GameObject? FindObject(string name)
    {
        foreach (SceneData scene in LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                GameObject? found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Every live component of the given type in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var scratch = new List<T>();
        foreach (SceneData scene in LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                root.GetComponentsInChildren(scratch, includeInactive);
                results.AddRange(scratch);
            }
        }
        return results;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        List<T> all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.ActiveInHierarchy && go.Name == name)
        {
            return go;
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? found = FindIn(t.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        if (go.ActiveInHierarchy)
        {
            Deactivate(go);
        }
        Transform? parent = go.Transform.Parent;
        if (parent is null)
        {
            go.SceneData?.RemoveRoot(go);
        }
        else
        {
            parent.RemoveChildRaw(go.Transform);
        }
        DestroySubtree(go);
    }

    private static void Deactivate(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        go.ActiveInHierarchy = false;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
            {
                components[i].InvokeDeactivate();
            }
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Deactivate(t.GetChild(i).GameObject);
        }
    }

    private static void DestroySubtree(GameObject go)
    {
        go.DestroyRequested = true;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.Awoken)
            {
                c.InvokeDestroy();
            }
            c.IsDestroyed = true;
            c.OnDestroyedInternal();
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            DestroySubtree(t.GetChild(i).GameObject);
        }
        go.IsDestroyed = true;
        go.OnDestroyedInternal();
    }

    private static void DestroyComponent(Component c)
    {
        if (c.GameObject.ActiveInHierarchy)
        {
            c.InvokeDeactivate();
        }
        if (c.Awoken)
        {
            c.InvokeDestroy();
        }
        c.IsDestroyed = true;
        c.GameObject.DetachComponent(c);
        c.OnDestroyedInternal();
    }
}
