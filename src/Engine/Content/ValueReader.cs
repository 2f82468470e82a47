using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tami.Engine.Objects;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// Turns YAML nodes into values of the field types they are assigned to. References to other
/// content are mappings with one key naming the kind: {asset: path}, {template: path}, {ref: id},
/// or a kind registered by a module (for example {sprite: name}).
/// </summary>
public sealed class ValueReader
{
    private readonly ContentLoader _loader;

    internal ValueReader(ContentLoader loader, string file, IReadOnlyDictionary<string, GameObject>? locals)
    {
        _loader = loader;
        File = file;
        Locals = locals;
    }

    public string File { get; }

    internal IReadOnlyDictionary<string, GameObject>? Locals { get; }

    public ContentLoader Loader => _loader;

    public ContentException Error(YamlNode node, string message, Exception? inner = null) => ContentException.At(File, node, message, inner);

    public string Scalar(YamlNode node, string what)
    {
        if (node is YamlScalarNode s && s.Value is not null)
        {
            return s.Value;
        }
        throw Error(node, $"expected {what}");
    }

    public object? Read(YamlNode node, Type type)
    {
        if (node is YamlScalarNode { Value: null or "~" or "null" } && !type.IsValueType && type != typeof(string))
        {
            return null;
        }
        if (_loader.Converters.TryGetValue(type, out Func<YamlNode, ValueReader, object?>? custom))
        {
            return custom(node, this);
        }
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return Read(node, nullable);
        }
        if (type == typeof(string))
        {
            return node is YamlScalarNode str ? str.Value ?? string.Empty : throw Error(node, "expected text");
        }
        if (type.IsEnum)
        {
            return ReadEnum(node, type);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadPrimitive(node, type);
        }
        if (type == typeof(Vector2))
        {
            float[] v = Floats(node, 2, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] v = Floats(node, 2, 3);
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            float[] v = Floats(node, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            return ReadRotation(node);
        }
        if (type == typeof(Color))
        {
            return ReadColor(node);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(node, type);
        }
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            YamlSequenceNode seq = Sequence(node);
            var array = Array.CreateInstance(element, seq.Children.Count);
            for (int i = 0; i < seq.Children.Count; i++)
            {
                array.SetValue(Read(seq.Children[i], element), i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            YamlSequenceNode seq = Sequence(node);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (YamlNode child in seq.Children)
            {
                list.Add(Read(child, element));
            }
            return list;
        }
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false))
        {
            object target = Activator.CreateInstance(type)!;
            Fill(target, node);
            return target;
        }
        throw Error(node, $"values of type {type.Name} cannot be authored");
    }

    /// <summary>Sets the authored fields of <paramref name="target"/> from a mapping, skipping the given keys.</summary>
    public void Fill(object target, YamlNode node, params string[] skip)
    {
        if (node is not YamlMappingNode map)
        {
            throw Error(node, $"expected a mapping of {target.GetType().Name} fields");
        }
        foreach (KeyValuePair<YamlNode, YamlNode> entry in map.Children)
        {
            string key = Scalar(entry.Key, "a field name");
            if (Array.IndexOf(skip, key) >= 0)
            {
                continue;
            }
            SetField(target, key, entry.Key, entry.Value);
        }
        if (target is ISerializationCallbackReceiver receiver)
        {
            // A type checks its fields as a whole here; what it refuses is reported at its mapping.
            try
            {
                receiver.OnAfterDeserialize();
            }
            catch (Exception e) when (IsValueFault(e))
            {
                throw Error(node, e.Message, e);
            }
        }
    }

    public void SetField(object target, string name, YamlNode keyNode, YamlNode valueNode)
    {
        FieldInfo? field = SerializedFields.Find(target.GetType(), name);
        if (field is null)
        {
            throw Error(keyNode, $"{target.GetType().Name} has no authored field '{name}'");
        }
        object? value;
        try
        {
            value = Read(valueNode, field.FieldType);
        }
        catch (ContentException e) when (!e.Detail.StartsWith("field '", StringComparison.Ordinal) && e.File == File)
        {
            throw new ContentException(e.File, e.Line, e.Column, $"field '{name}': {e.Detail}", e);
        }
        catch (Exception e) when (IsValueFault(e))
        {
            throw Error(valueNode, $"field '{name}': {e.Message}", e);
        }
        try
        {
            field.SetValue(target, value);
        }
        catch (ArgumentException e)
        {
            throw Error(valueNode, $"field '{name}' of type {field.FieldType.Name} cannot hold this value: {e.Message}", e);
        }
    }

    /// <summary>
    /// Faults a converter or a type's own checks raise on a value they cannot use; turned into a
    /// content error at the value so that a bad file never escapes as anything else.
    /// </summary>
    internal static bool IsValueFault(Exception e) =>
        e is FormatException or OverflowException or ArgumentException or InvalidCastException or InvalidOperationException
            or IndexOutOfRangeException or KeyNotFoundException or NotSupportedException or TargetInvocationException or MissingMethodException;

    public YamlSequenceNode Sequence(YamlNode node) =>
        node as YamlSequenceNode ?? throw Error(node, "expected a list");

    public float[] Floats(YamlNode node, int min, int max)
    {
        YamlSequenceNode seq = Sequence(node);
        if (seq.Children.Count < min || seq.Children.Count > max)
        {
            throw Error(node, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        }
        var result = new float[seq.Children.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (float)ReadPrimitive(seq.Children[i], typeof(float));
        }
        return result;
    }

    private object ReadPrimitive(YamlNode node, Type type)
    {
        string text = Scalar(node, $"a {type.Name}");
        CultureInfo inv = CultureInfo.InvariantCulture;
        bool ok;
        object value;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                ok = bool.TryParse(text, out bool b);
                value = b;
                break;
            case TypeCode.Int32:
                ok = int.TryParse(text, NumberStyles.Integer, inv, out int i);
                value = i;
                break;
            case TypeCode.UInt32:
                ok = uint.TryParse(text, NumberStyles.Integer, inv, out uint u);
                value = u;
                break;
            case TypeCode.Int64:
                ok = long.TryParse(text, NumberStyles.Integer, inv, out long l);
                value = l;
                break;
            case TypeCode.Single:
                ok = ContentReader.TryNumber(text, out double f) && float.IsFinite((float)f);
                value = (float)f;
                break;
            case TypeCode.Double:
                ok = ContentReader.TryNumber(text, out double d);
                value = d;
                break;
            default:
                ok = true;
                try
                {
                    value = Convert.ChangeType(text, type, inv);
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
                {
                    throw Error(node, $"expected a {type.Name}, found '{text}'");
                }
                break;
        }
        if (!ok)
        {
            throw Error(node, $"expected a {FriendlyName(type)}, found '{text}'");
        }
        return value;
    }

    private static string FriendlyName(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => "true or false",
        TypeCode.Int32 or TypeCode.Int64 or TypeCode.UInt32 => "whole number",
        TypeCode.Single or TypeCode.Double => "number",
        _ => type.Name,
    };

    private object ReadEnum(YamlNode node, Type type)
    {
        string text = Scalar(node, $"a {type.Name}");
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (Enum.TryParse(type, text.Replace('|', ','), ignoreCase: false, out object? value) &&
            (flags || Enum.IsDefined(type, value!)))
        {
            return value!;
        }
        throw Error(node, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found '{text}'");
    }

    private Quaternion ReadRotation(YamlNode node)
    {
        if (node is YamlScalarNode)
        {
            float degrees = (float)ReadPrimitive(node, typeof(float));
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
        float[] q = Floats(node, 4, 4);
        return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
    }

    private Color ReadColor(YamlNode node)
    {
        if (node is YamlScalarNode s)
        {
            if (s.Value is not null && Color.TryParseHex(s.Value, out Color c))
            {
                return c;
            }
            throw Error(node, $"expected a colour as #RRGGBB or #RRGGBBAA, found '{s.Value}'");
        }
        float[] v = Floats(node, 3, 4);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private object? ReadReference(YamlNode node, Type type)
    {
        if (node is not YamlMappingNode map || map.Children.Count < 1)
        {
            throw Error(node, $"expected a reference to a {type.Name}, such as {{asset: path}}, {{template: path}} or {{ref: id}}");
        }
        KeyValuePair<YamlNode, YamlNode> first = default;
        foreach (KeyValuePair<YamlNode, YamlNode> e in map.Children)
        {
            first = e;
            break;
        }
        string kind = Scalar(first.Key, "a reference kind");
        string target = Scalar(first.Value, "a reference target");
        object? found;
        switch (kind)
        {
            case "asset":
                found = _loader.LoadAssetFrom(target, this, first.Value);
                break;
            case "template":
                found = PickComponent(_loader.LoadTemplateFrom(target, this, first.Value), type, node);
                break;
            case "ref":
                if (Locals is null || !Locals.TryGetValue(target, out GameObject? local))
                {
                    throw Error(first.Value, $"no object with id '{target}' in this file");
                }
                found = PickComponent(local, type, node);
                break;
            default:
                if (!_loader.Resolvers.TryGetValue(kind, out Func<string, Type, ValueReader, YamlNode, object?>? resolve))
                {
                    throw Error(first.Key, $"unknown reference kind '{kind}'");
                }
                found = resolve(target, type, this, first.Value);
                break;
        }
        if (found is not null && !type.IsInstanceOfType(found))
        {
            throw Error(node, $"'{target}' is a {found.GetType().Name}, expected a {type.Name}");
        }
        return found;
    }

    private object PickComponent(GameObject go, Type type, YamlNode node)
    {
        if (type.IsAssignableFrom(typeof(GameObject)))
        {
            return go;
        }
        if (type == typeof(Transform))
        {
            return go.Transform;
        }
        return go.GetComponent(type) ?? throw Error(node, $"object '{go.Name}' has no {type.Name} component");
    }
}
