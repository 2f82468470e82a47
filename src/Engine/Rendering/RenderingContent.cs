using System.IO;
using Tami.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Rendering;

/// <summary>
/// Teaches a content loader the values of drawing: a sprite is written by name ("ball_red") or as
/// {sprite: ball_red}. Also reads the art manifest beside the content, when there is one.
/// </summary>
public static class RenderingContent
{
    public static void Register(ContentLoader loader)
    {
        string manifest = Path.Combine(loader.Root, "art", "art.yaml");
        if (SpriteLibrary.All.Count == 0 && File.Exists(manifest))
        {
            SpriteLibrary.LoadManifest(manifest);
        }
        loader.Converters[typeof(Sprite)] = ReadSprite;
        loader.Resolvers["sprite"] = (name, type, reader, node) => Resolve(name, reader, node);
    }

    private static Sprite? ReadSprite(YamlNode node, ValueReader reader)
    {
        if (node is YamlMappingNode map && map.Children.Count == 1)
        {
            foreach (var entry in map.Children)
            {
                if (reader.Scalar(entry.Key, "'sprite'") != "sprite")
                {
                    break;
                }
                return Resolve(reader.Scalar(entry.Value, "a sprite name"), reader, entry.Value);
            }
        }
        if (node is YamlScalarNode { Value: null or "~" or "null" })
        {
            return null;
        }
        return Resolve(reader.Scalar(node, "a sprite name or {sprite: name}"), reader, node);
    }

    private static Sprite Resolve(string name, ValueReader reader, YamlNode node) =>
        SpriteLibrary.Find(name) ?? throw reader.Error(node, SpriteLibrary.All.Count == 0
            ? $"unknown sprite '{name}': no art manifest was read"
            : $"unknown sprite '{name}' (not in the art manifest)");
}
