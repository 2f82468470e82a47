using System.Collections.Generic;
using Tami.Engine.Frame;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// Reads content/project.yaml: fixedTimestep, autoSimulation2D, layers (index: name), sortingLayers
/// (names in drawing order), ignoreCollisions (pairs of layer names that do not meet) or
/// layerCollisions (the complete list of pairs that do), and scenes
/// (the build list).
/// </summary>
internal static class ProjectSettingsReader
{
    public static ProjectSettings Read(YamlNode root, ValueReader reader, out string[] buildList)
    {
        var settings = new ProjectSettings();
        buildList = System.Array.Empty<string>();
        if (root is not YamlMappingNode map)
        {
            throw reader.Error(root, "expected the project settings mapping");
        }
        foreach (KeyValuePair<YamlNode, YamlNode> e in map.Children)
        {
            string key = reader.Scalar(e.Key, "a setting name");
            switch (key)
            {
                case "fixedTimestep":
                    settings.FixedTimestep = (float)reader.Read(e.Value, typeof(float))!;
                    break;
                case "autoSimulation2D":
                    settings.AutoSimulation2D = (bool)reader.Read(e.Value, typeof(bool))!;
                    break;
                case "layers":
                    if (e.Value is not YamlMappingNode layers)
                    {
                        throw reader.Error(e.Value, "expected a mapping of layer index to name");
                    }
                    foreach (KeyValuePair<YamlNode, YamlNode> l in layers.Children)
                    {
                        int index = (int)reader.Read(l.Key, typeof(int))!;
                        if (index is < 0 or >= ProjectSettings.LayerCount)
                        {
                            throw reader.Error(l.Key, $"expected a layer index 0..{ProjectSettings.LayerCount - 1}");
                        }
                        settings.SetLayerName(index, reader.Scalar(l.Value, "a layer name"));
                    }
                    break;
                case "sortingLayers":
                    settings.SetSortingLayers((string[])reader.Read(e.Value, typeof(string[]))!);
                    break;
                case "ignoreCollisions":
                    foreach (YamlNode pair in reader.Sequence(e.Value).Children)
                    {
                        string[] names = (string[])reader.Read(pair, typeof(string[]))!;
                        if (names.Length != 2)
                        {
                            throw reader.Error(pair, "expected a pair of layer names");
                        }
                        int a = settings.LayerIndex(names[0]);
                        int b = settings.LayerIndex(names[1]);
                        if (a < 0 || b < 0)
                        {
                            throw reader.Error(pair, $"unknown layer '{(a < 0 ? names[0] : names[1])}'");
                        }
                        settings.SetLayersMeet(a, b, false);
                    }
                    break;
                case "layerCollisions":
                    // The complete list of pairs that meet; every other pair produces no contacts.
                    if (e.Value is not YamlMappingNode pairs)
                    {
                        throw reader.Error(e.Value, "expected a mapping of layer name to the list of layers it meets");
                    }
                    for (int a = 0; a < ProjectSettings.LayerCount; a++)
                    {
                        for (int b = 0; b < ProjectSettings.LayerCount; b++)
                        {
                            settings.SetLayersMeet(a, b, false);
                        }
                    }
                    foreach (KeyValuePair<YamlNode, YamlNode> pair in pairs.Children)
                    {
                        int a = Layer(settings, reader, pair.Key);
                        foreach (YamlNode other in reader.Sequence(pair.Value).Children)
                        {
                            settings.SetLayersMeet(a, Layer(settings, reader, other), true);
                        }
                    }
                    break;
                case "scenes":
                    buildList = (string[])reader.Read(e.Value, typeof(string[]))!;
                    break;
                default:
                    throw reader.Error(e.Key, $"unknown setting '{key}'");
            }
        }
        return settings;
    }

    private static int Layer(ProjectSettings settings, ValueReader reader, YamlNode node)
    {
        string name = reader.Scalar(node, "a layer name");
        int layer = settings.LayerIndex(name);
        return layer >= 0 ? layer : throw reader.Error(node, $"unknown layer '{name}'");
    }
}
