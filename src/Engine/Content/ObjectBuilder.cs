using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// Builds scene objects from YAML in two passes: first every object and component is created (so
/// that {ref: id} can point forwards), then the authored fields are filled.
/// </summary>
internal sealed class ObjectBuilder
{
    private static readonly string[] ComponentSkip = { "type" };

    private readonly ContentLoader _loader;
    private readonly string _file;
    private readonly SceneData? _scene;
    private readonly Dictionary<string, GameObject> _locals = new(StringComparer.Ordinal);
    private readonly List<(object Target, YamlNode Node)> _fills = new();
    private readonly List<(GameObject Root, YamlMappingNode Sets)> _overrides = new();
    private readonly ValueReader _reader;

    public ObjectBuilder(ContentLoader loader, string file, SceneData? scene)
    {
        _loader = loader;
        _file = file;
        _scene = scene;
        _reader = new ValueReader(loader, file, _locals);
    }

    public ValueReader Reader => _reader;

    public GameObject Create(YamlNode node, Transform? parent)
    {
        if (node is not YamlMappingNode map)
        {
            throw _reader.Error(node, "expected an object (a mapping with name, components, children)");
        }
        GameObject go;
        YamlNode? templateNode = Get(map, "template");
        if (templateNode is not null)
        {
            GameObject template = _loader.LoadTemplateFrom(_reader.Scalar(templateNode, "a template path"), _reader, templateNode);
            go = ObjectCloner.CloneForBuild(template, _scene, parent);
        }
        else
        {
            go = new GameObject("GameObject", _scene);
            if (parent is not null)
            {
                _scene?.RemoveRoot(go);
                go.Transform.SetParentRaw(parent);
            }
        }

        foreach (KeyValuePair<YamlNode, YamlNode> entry in map.Children)
        {
            string key = _reader.Scalar(entry.Key, "a key");
            YamlNode value = entry.Value;
            switch (key)
            {
                case "template":
                    break;
                case "name":
                    go.Name = _reader.Scalar(value, "a name");
                    break;
                case "id":
                    string id = _reader.Scalar(value, "an id");
                    if (!_locals.TryAdd(id, go))
                    {
                        throw _reader.Error(value, $"id '{id}' is used twice in this file");
                    }
                    break;
                case "active":
                    go.SetActiveSilently((bool)_reader.Read(value, typeof(bool))!);
                    break;
                case "layer":
                    go.Layer = ReadLayer(value);
                    break;
                case "tag":
                    go.Tag = _reader.Scalar(value, "a tag");
                    break;
                case "position":
                    go.Transform.LocalPosition = (Vector3)_reader.Read(value, typeof(Vector3))!;
                    break;
                case "rotation":
                    go.Transform.LocalRotation = (Quaternion)_reader.Read(value, typeof(Quaternion))!;
                    break;
                case "scale":
                    go.Transform.LocalScale = value is YamlScalarNode
                        ? new Vector3((float)_reader.Read(value, typeof(float))!)
                        : (Vector3)_reader.Read(value, typeof(Vector3))!;
                    break;
                case "components":
                    foreach (YamlNode c in _reader.Sequence(value).Children)
                    {
                        CreateComponent(go, c);
                    }
                    break;
                case "children":
                    foreach (YamlNode child in _reader.Sequence(value).Children)
                    {
                        Create(child, go.Transform);
                    }
                    break;
                case "set":
                    _overrides.Add((go, value as YamlMappingNode ?? throw _reader.Error(value, "expected a mapping of \"Component.field\": value")));
                    break;
                default:
                    throw _reader.Error(entry.Key, $"unknown object key '{key}' (expected name, id, template, active, layer, tag, position, rotation, scale, components, children or set)");
            }
        }
        return go;
    }

    /// <summary>Second pass: fill the fields of everything created.</summary>
    public void Finish()
    {
        foreach ((object target, YamlNode node) in _fills)
        {
            _reader.Fill(target, node, ComponentSkip);
        }
        foreach ((GameObject root, YamlMappingNode sets) in _overrides)
        {
            foreach (KeyValuePair<YamlNode, YamlNode> entry in sets.Children)
            {
                ApplyOverride(root, entry.Key, entry.Value);
            }
        }
        _fills.Clear();
        _overrides.Clear();
    }

    private void CreateComponent(GameObject go, YamlNode node)
    {
        if (node is not YamlMappingNode map || Get(map, "type") is not YamlNode typeNode)
        {
            throw _reader.Error(node, "expected a component: a mapping with 'type' and its fields");
        }
        string typeName = _reader.Scalar(typeNode, "a component type name");
        Type? type = _loader.Types.Find(typeName, out string? problem);
        if (type is null || !typeof(Component).IsAssignableFrom(type))
        {
            throw _reader.Error(typeNode, problem ?? $"'{typeName}' is not a component type");
        }
        if (type == typeof(Transform))
        {
            throw _reader.Error(typeNode, "the transform is given by position, rotation and scale, not as a component");
        }
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            go.AttachComponent(component);
        }
        catch (Exception e) when (ValueReader.IsValueFault(e))
        {
            throw _reader.Error(typeNode, $"a {typeName} cannot be added here: {e.Message}", e);
        }
        _fills.Add((component, map));
    }

    /// <summary>"Type.field" on the object itself, or "Child/Path:Type.field" on a descendant.</summary>
    private void ApplyOverride(GameObject root, YamlNode keyNode, YamlNode valueNode)
    {
        string key = _reader.Scalar(keyNode, "\"Component.field\"");
        GameObject target = root;
        int colon = key.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            Transform? child = root.Transform.Find(key[..colon]);
            target = child?.GameObject ?? throw _reader.Error(keyNode, $"'{root.Name}' has no child '{key[..colon]}'");
            key = key[(colon + 1)..];
        }
        int dot = key.LastIndexOf('.');
        if (dot <= 0)
        {
            throw _reader.Error(keyNode, $"expected \"Component.field\", found '{key}'");
        }
        string typeName = key[..dot];
        Type? type = _loader.Types.Find(typeName, out string? problem);
        if (type is null)
        {
            throw _reader.Error(keyNode, problem!);
        }
        Component component = target.GetComponent(type) ?? throw _reader.Error(keyNode, $"'{target.Name}' has no {typeName}");
        _reader.SetField(component, key[(dot + 1)..], keyNode, valueNode);
    }

    private int ReadLayer(YamlNode value)
    {
        string text = _reader.Scalar(value, "a layer name or index");
        if (int.TryParse(text, out int index) && index is >= 0 and < ProjectSettings.LayerCount)
        {
            return index;
        }
        int layer = Runtime.Settings.LayerIndex(text);
        return layer >= 0 ? layer : throw _reader.Error(value, $"unknown physics layer '{text}'");
    }

    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (KeyValuePair<YamlNode, YamlNode> e in map.Children)
        {
            if (e.Key is YamlScalarNode s && s.Value == key)
            {
                return e.Value;
            }
        }
        return null;
    }
}
