using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Tami.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Rendering;

/// <summary>
/// Every sprite of the game by name, read from the art manifest (art.yaml beside the SVG files). The
/// sprites exist with their sizes as soon as the manifest is read, so headless runs lay things out
/// exactly as the window does; the host binds their textures after rasterising.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    private static readonly List<Sprite> InOrder = new();

    public static IReadOnlyList<Sprite> All => InOrder;

    /// <summary>The folder the manifest was read from, or null.</summary>
    public static string? ArtFolder { get; private set; }

    public static void Add(Sprite sprite)
    {
        if (ByName.TryAdd(sprite.Name, sprite))
        {
            InOrder.Add(sprite);
        }
        else
        {
            InOrder[InOrder.IndexOf(ByName[sprite.Name])] = sprite;
            ByName[sprite.Name] = sprite;
        }
    }

    public static Sprite? Find(string name) => ByName.TryGetValue(name, out Sprite? s) ? s : null;

    public static void Clear()
    {
        ByName.Clear();
        InOrder.Clear();
        ArtFolder = null;
    }

    /// <summary>Reads the manifest at <paramref name="manifestPath"/>; errors name the file and line.</summary>
    public static int LoadManifest(string manifestPath)
    {
        string display = Path.GetFileName(Path.GetDirectoryName(manifestPath)) + "/" + Path.GetFileName(manifestPath);
        YamlNode document = ContentReader.ReadFile(manifestPath, display);
        if (document is not YamlMappingNode root)
        {
            throw ContentException.At(display, document, "expected a mapping with pixels_per_unit and sprites");
        }
        float ppu = Number(root, "pixels_per_unit", display, 100f);
        if (Child(root, "sprites") is not YamlSequenceNode list)
        {
            throw ContentException.At(display, root, "expected 'sprites', a list of sprites");
        }
        int count = 0;
        foreach (YamlNode node in list.Children)
        {
            if (node is not YamlMappingNode map)
            {
                throw ContentException.At(display, node, "expected a sprite: name, file, size, pivot");
            }
            string name = Text(map, "name", display);
            Vector2 size = Pair(map, "size", display, null);
            Vector2 pivot = Pair(map, "pivot", display, new Vector2(0.5f, 0.5f));
            Vector4 border = Child(map, "borders") is YamlSequenceNode b ? Four(b, display) : default;
            string file = Text(map, "file", display);
            if (!ContentPaths.StaysInside(file))
            {
                throw ContentException.At(display, map, $"sprite '{name}': '{file}' must be a path inside the art folder");
            }
            var sprite = new Sprite(name, size, Number(map, "pixels_per_unit", display, ppu), pivot, border)
            {
                SourceFile = file,
            };
            Add(sprite);
            count++;
        }
        ArtFolder = Path.GetDirectoryName(Path.GetFullPath(manifestPath));
        return count;
    }

    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out YamlNode? v) ? v : null;

    private static string Text(YamlMappingNode map, string key, string file) =>
        Child(map, key) is YamlScalarNode { Value: string s } ? s
        : throw ContentException.At(file, map, $"sprite needs '{key}'");

    private static float Number(YamlMappingNode map, string key, string file, float fallback)
    {
        if (Child(map, key) is not YamlNode node)
        {
            return fallback;
        }
        return ParseFloat(node, file);
    }

    private static float ParseFloat(YamlNode node, string file) =>
        node is YamlScalarNode { Value: string s } && ContentReader.TryNumber(s, out double d) && float.IsFinite((float)d)
            ? (float)d
            : throw ContentException.At(file, node, "expected a finite number");

    private static Vector2 Pair(YamlMappingNode map, string key, string file, Vector2? fallback)
    {
        if (Child(map, key) is not YamlNode node)
        {
            return fallback ?? throw ContentException.At(file, map, $"sprite needs '{key}' as [x, y]");
        }
        if (node is not YamlSequenceNode { Children.Count: 2 } seq)
        {
            throw ContentException.At(file, node, $"'{key}' expects two numbers [x, y]");
        }
        return new Vector2(ParseFloat(seq.Children[0], file), ParseFloat(seq.Children[1], file));
    }

    private static Vector4 Four(YamlSequenceNode seq, string file)
    {
        if (seq.Children.Count != 4)
        {
            throw ContentException.At(file, seq, "'borders' expects four numbers [left, bottom, right, top]");
        }
        return new Vector4(ParseFloat(seq.Children[0], file), ParseFloat(seq.Children[1], file), ParseFloat(seq.Children[2], file), ParseFloat(seq.Children[3], file));
    }
}
