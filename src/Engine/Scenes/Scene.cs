using System;
using System.Collections.Generic;
using Tami.Engine.Objects;

namespace Tami.Engine.Scenes;

/// <summary>
/// A handle to a loaded (or loading) scene. The default value is the invalid scene.
/// </summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal Scene(SceneData? data)
    {
        Data = data;
    }

    internal SceneData? Data { get; }

    public bool IsValid => Data is not null && !Data.Unloaded;

    public string Name => Data?.Name ?? string.Empty;

    /// <summary>Content path of the scene, for example "Assets/Scenes/Level1".</summary>
    public string Path => Data?.Path ?? string.Empty;

    /// <summary>Position in the build list, or -1 for a scene that is not in it.</summary>
    public int BuildIndex => Data?.BuildIndex ?? -1;

    public bool IsLoaded => Data is not null && Data.Loaded && !Data.Unloaded;

    public int RootCount => Data?.Roots.Count ?? 0;

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (Data is not null)
        {
            results.AddRange(Data.Roots);
        }
    }

    public GameObject[] GetRootGameObjects() => Data is null ? Array.Empty<GameObject>() : Data.Roots.ToArray();

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);

    public override bool Equals(object? obj) => obj is Scene s && Equals(s);

    public override int GetHashCode() => Data?.Handle ?? 0;

    public static bool operator ==(Scene a, Scene b) => a.Equals(b);

    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);

    public override string ToString() => IsValid ? $"Scene '{Name}' ({BuildIndex})" : "Scene (invalid)";
}
