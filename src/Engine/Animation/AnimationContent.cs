using System;
using System.Collections.Generic;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Animation;

/// <summary>
/// Teaches a content loader curves (a list of keys [time, value, in tangent, out tangent], or one of
/// linear: [t0, v0, t1, v1], easeInOut: [t0, v0, t1, v1], constant: [t0, t1, v]); state behaviours
/// written inline in a controller, as a mapping with the behaviour's <c>type</c> and its fields
/// (<c>{asset: path}</c> references work either way); and to remember where each part of a controller
/// was written, so that a mistake found when the controller resolves its names is reported at its line.
/// </summary>
public static class AnimationContent
{
    public static void Install(ContentLoader loader)
    {
        loader.Converters[typeof(Keyframe)] = static (node, reader) => ReadKey(node, reader);
        loader.Converters[typeof(AnimationCurve)] = static (node, reader) => ReadCurve(node, reader);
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

    /// <summary>[time, value, in, out]: a tangent may be inf, which holds the value until the next key.</summary>
    private static Keyframe ReadKey(YamlNode node, ValueReader reader)
    {
        YamlSequenceNode seq = reader.Sequence(node);
        if (seq.Children.Count is < 2 or > 4)
        {
            throw reader.Error(node, "expected a keyframe of 2 to 4 numbers: [time, value, in tangent, out tangent]");
        }
        float time = (float)reader.Read(seq.Children[0], typeof(float))!;
        float value = (float)reader.Read(seq.Children[1], typeof(float))!;
        return new Keyframe(time, value, Tangent(seq, 2, reader), Tangent(seq, 3, reader));
    }

    private static float Tangent(YamlSequenceNode seq, int index, ValueReader reader)
    {
        if (index >= seq.Children.Count)
        {
            return 0f;
        }
        YamlNode node = seq.Children[index];
        return node is YamlScalarNode { Value: "inf" or ".inf" } ? float.PositiveInfinity
            : node is YamlScalarNode { Value: "-inf" or "-.inf" } ? float.NegativeInfinity
            : (float)reader.Read(node, typeof(float))!;
    }

    private static AnimationCurve ReadCurve(YamlNode node, ValueReader reader)
    {
        if (node is YamlMappingNode map)
        {
            foreach (KeyValuePair<YamlNode, YamlNode> e in map.Children)
            {
                string kind = reader.Scalar(e.Key, "a curve kind");
                float[] a = reader.Floats(e.Value, 2, 4);
                switch (kind)
                {
                    case "linear" when a.Length == 4:
                        return AnimationCurve.Linear(a[0], a[1], a[2], a[3]);
                    case "easeInOut" when a.Length == 4:
                        return AnimationCurve.EaseInOut(a[0], a[1], a[2], a[3]);
                    case "constant" when a.Length == 3:
                        return AnimationCurve.Constant(a[0], a[1], a[2]);
                    default:
                        throw reader.Error(e.Key, "expected linear: [t0, v0, t1, v1], easeInOut: [t0, v0, t1, v1] or constant: [t0, t1, v]");
                }
            }
            throw reader.Error(node, "expected a curve");
        }
        YamlSequenceNode seq = reader.Sequence(node);
        var keys = new Keyframe[seq.Children.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = ReadKey(seq.Children[i], reader);
        }
        return new AnimationCurve(keys);
    }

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
