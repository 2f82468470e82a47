using System.Collections.Generic;
using YamlDotNet.RepresentationModel;

namespace Engine.Content;

/// <summary>
/// Reads content/project.yaml: fixedTimestep, autoSimulation2D, layers (index: name), sortingLayers
/// (names in drawing order), ignoreCollisions (pairs of layer names that do not meet) and scenes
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
                case "scenes":
                    buildList = (string[])reader.Read(e.Value, typeof(string[]))!;
                    break;
                default:
                    throw reader.Error(e.Key, $"unknown setting '{key}'");
            }
        }
        return settings;
    }
}
