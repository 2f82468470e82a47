using System;
using System.Collections.Generic;
using System.Linq;
using Tami.Engine.Objects;
using Xunit;

namespace Tami.Engine.Tests.Modules;

/// <summary>
/// Engine modules depend one way. The layers, lowest first; a module may use its own layer's
/// modules only in the base, and any module of a lower layer. The boot knows every module.
/// </summary>
public sealed class ModuleLayeringTests
{
    private static readonly string[][] Layers =
    {
        new[] { "Objects", "Frame", "Timing", "Scenes", "Diagnostics" },
        new[] { "Content", "Physics2D" },
        new[] { "Rendering", "Animation", "Audio" },
        new[] { "Input", "Video" },
        new[] { "UI" },
        new[] { "Boot" },
    };

    private static readonly Lazy<ModuleGraph> Graph = new(() => ModuleGraph.Of(typeof(EngineObject).Assembly, ModuleGraph.FindSourceFolder()));

    [Fact]
    public void EveryModuleHasALayerAndTheScanSeesKnownUses()
    {
        string[] placed = Layers.SelectMany(l => l).ToArray();
        Assert.Empty(Graph.Value.Modules.Except(placed));
        // A scan that sees nothing would pass everything.
        Assert.Contains("Content", Graph.Value.Edges["Rendering"].Keys);
        Assert.Contains("Input", Graph.Value.Edges["UI"].Keys);
    }

    [Fact]
    public void NoModuleUsesOneOfItsOwnLayerOrAbove()
    {
        var wrong = new List<string>();
        foreach ((string from, SortedDictionary<string, string> targets) in Graph.Value.Edges)
        {
            int layer = LayerOf(from);
            foreach ((string to, string where) in targets)
            {
                int other = LayerOf(to);
                if (other > layer || (other == layer && layer > 0))
                {
                    wrong.Add($"{from} -> {to}: {where}");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void NoModulesDependOnEachOtherInALoop()
    {
        // The base layer counts as one module: its parts are one concern split for reading.
        var edges = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach ((string from, SortedDictionary<string, string> targets) in Graph.Value.Edges)
        {
            HashSet<string> set = edges.TryGetValue(Node(from), out HashSet<string>? s) ? s : edges[Node(from)] = new(StringComparer.Ordinal);
            set.UnionWith(targets.Keys.Select(Node).Where(t => t != Node(from)));
        }
        List<string>? loop = FindLoop(edges);
        Assert.True(loop is null, "modules in a loop: " + string.Join(" -> ", loop ?? new List<string>()));
    }

    private static int LayerOf(string module)
    {
        int i = Array.FindIndex(Layers, l => l.Contains(module));
        return i >= 0 ? i : throw new InvalidOperationException($"module {module} has no layer");
    }

    private static string Node(string module) => LayerOf(module) == 0 ? "base" : module;

    /// <summary>A path that returns to where it began, found depth first, or null.</summary>
    private static List<string>? FindLoop(Dictionary<string, HashSet<string>> edges)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        List<string>? Visit(string node)
        {
            int at = path.IndexOf(node);
            if (at >= 0)
            {
                return path.Skip(at).Append(node).ToList();
            }
            if (!done.Add(node))
            {
                return null;
            }
            path.Add(node);
            foreach (string next in edges.TryGetValue(node, out HashSet<string>? n) ? n : Enumerable.Empty<string>())
            {
                if (Visit(next) is List<string> loop)
                {
                    return loop;
                }
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
        foreach (string node in edges.Keys)
        {
            if (Visit(node) is List<string> loop)
            {
                return loop;
            }
        }
        return null;
    }
}
