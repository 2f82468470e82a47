using System.Collections.Generic;
using System.Threading;
using Tami.Engine.Objects;

namespace Tami.Engine.Scenes;

/// <summary>The runtime's record of one scene: its identity and its root objects in order.</summary>
internal sealed class SceneData
{
    private static int _nextHandle;

    public SceneData(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }

    public string Path { get; }

    public int BuildIndex { get; }

    public int Handle { get; }

    public bool Loaded { get; set; }

    public bool Unloaded { get; set; }

    public List<GameObject> Roots { get; } = new();

    public void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go))
        {
            Roots.Add(go);
        }
    }

    public void RemoveRoot(GameObject go) => Roots.Remove(go);

    public int IndexOfRoot(GameObject go) => Roots.IndexOf(go);
}
