using System;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Animation;

/// <summary>
/// Teaches a content loader to read state behaviours written inline in a controller, as a mapping with
/// the behaviour's <c>type</c> and its fields (<c>{asset: path}</c> references work either way), and to
/// remember where each part of a controller was written, so that a mistake found when the controller
/// resolves its names is reported at its line.
/// </summary>
public static class AnimationContent
{
    public static void Install(ContentLoader loader)
    {
        loader.Converters[typeof(StateMachineBehaviour)] = ReadBehaviour;
        Lined<AnimatorParameter>(loader, static (v, l) => v.line = l);
        Lined<AnimatorLayer>(loader, static (v, l) => v.line = l);
        Lined<AnimatorState>(loader, static (v, l) => v.line = l);
        Lined<AnimatorTransition>(loader, static (v, l) => v.line = l);
        Lined<AnimatorCondition>(loader, static (v, l) => v.line = l);
        Lined<AnimationEvent>(loader, static (v, l) => v.line = l);
    }

    private static void Lined<T>(ContentLoader loader, Action<T, int> setLine) where T : new() =>
        loader.Converters[typeof(T)] = (node, reader) =>
        {
            var value = new T();
            reader.Fill(value, node);
            setLine(value, (int)node.Start.Line);
            return value;
        };

    private static object? ReadBehaviour(YamlNode node, ValueReader reader)
    {
        if (node is not YamlMappingNode map)
        {
            throw reader.Error(node, "expected a state behaviour: a mapping with 'type' and its fields, or {asset: path}");
        }
        if (map.Children.TryGetValue(new YamlScalarNode("asset"), out YamlNode? path) && map.Children.Count == 1)
        {
            DataAsset asset = reader.Loader.LoadAssetFrom(reader.Scalar(path, "an asset path"), reader, path);
            return asset as StateMachineBehaviour ?? throw reader.Error(node, $"'{asset.AssetPath}' is a {asset.GetType().Name}, not a state behaviour");
        }
        if (!map.Children.TryGetValue(new YamlScalarNode("type"), out YamlNode? typeNode))
        {
            throw reader.Error(node, "expected 'type', the state behaviour's class");
        }
        string typeName = reader.Scalar(typeNode, "a state behaviour type name");
        Type? type = reader.Loader.Types.Find(typeName, out string? problem);
        if (type is null || !typeof(StateMachineBehaviour).IsAssignableFrom(type))
        {
            throw reader.Error(typeNode, problem ?? $"'{typeName}' is not a state behaviour type");
        }
        var behaviour = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        behaviour.Name = typeName;
        reader.Fill(behaviour, map, "type");
        behaviour.Activate();
        return behaviour;
    }
}
