using System;
using System.Collections.Generic;
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// A mapping of a content file read key by key, for formats with a fixed set of keys; a key the
/// reader never asked for is reported as unknown at the end.
/// </summary>
public sealed class ContentMapping
{
    private readonly YamlMappingNode _node;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public ContentMapping(YamlNode node, string file, string what)
    {
        File = file;
        _node = node as YamlMappingNode ?? throw Fail(node, $"expected {what} as a mapping of keys to values");
    }

    public string File { get; }

    public double Number(string key, double fallback, double min = double.MinValue, double max = double.MaxValue) =>
        OptionalNumber(key, min, max) ?? fallback;

    /// <summary>A finite number within [min, max], or none when the key is absent.</summary>
    public double? OptionalNumber(string key, double min = double.MinValue, double max = double.MaxValue)
    {
        YamlScalarNode? scalar = Value(key);
        if (scalar is null)
        {
            return null;
        }
        if (!ContentReader.TryNumber(scalar.Value, out double value))
        {
            throw Fail(scalar, $"'{key}' must be a number, not '{scalar.Value}'");
        }
        if (value < min || value > max)
        {
            throw Fail(scalar, $"'{key}' is {value.ToString(CultureInfo.InvariantCulture)}; expected {Range(min, max)}");
        }
        return value;
    }

    /// <summary>A whole number within [min, max]; fractions are refused rather than cut.</summary>
    public int Integer(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        double? value = OptionalNumber(key, min, max);
        if (value is double v && v != Math.Floor(v))
        {
            throw Fail(Value(key)!, $"'{key}' must be a whole number, not '{Value(key)!.Value}'");
        }
        return value is double whole ? (int)whole : fallback;
    }

    public T Choice<T>(string key, T fallback) where T : struct, Enum
    {
        YamlScalarNode? scalar = Value(key);
        if (scalar is null)
        {
            return fallback;
        }
        if (!Enum.TryParse(scalar.Value, ignoreCase: true, out T value) || int.TryParse(scalar.Value, out _) || !Enum.IsDefined(value))
        {
            throw Fail(scalar, $"'{key}' must be one of {string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant()}, not '{scalar.Value}'");
        }
        return value;
    }

    public bool Flag(string key, bool fallback)
    {
        YamlScalarNode? scalar = Value(key);
        if (scalar is null)
        {
            return fallback;
        }
        return bool.TryParse(scalar.Value, out bool value) ? value : throw Fail(scalar, $"'{key}' must be true or false, not '{scalar.Value}'");
    }

    public string? Text(string key) => Value(key)?.Value;

    /// <summary>The single value under <paramref name="key"/>, or none when the key is absent.</summary>
    public YamlScalarNode? Value(string key)
    {
        YamlNode? node = Get(key);
        if (node is null)
        {
            return null;
        }
        return node as YamlScalarNode ?? throw Fail(node, $"'{key}' must be a single value");
    }

    public ContentMapping? Mapping(string key)
    {
        YamlNode? node = Get(key);
        return node is null ? null : new ContentMapping(node, File, $"'{key}'");
    }

    public IReadOnlyList<ContentMapping> List(string key)
    {
        var items = new List<ContentMapping>();
        foreach (YamlNode item in Sequence(key))
        {
            items.Add(new ContentMapping(item, File, $"each item of '{key}'"));
        }
        return items;
    }

    /// <summary>The key-value pairs of the mapping under <paramref name="key"/>, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, YamlNode>> Entries(string key)
    {
        YamlNode? node = Get(key);
        if (node is null)
        {
            return Array.Empty<KeyValuePair<string, YamlNode>>();
        }
        if (node is not YamlMappingNode mapping)
        {
            throw Fail(node, $"'{key}' must be a mapping of names to values");
        }
        var entries = new List<KeyValuePair<string, YamlNode>>();
        foreach (KeyValuePair<YamlNode, YamlNode> pair in mapping.Children)
        {
            entries.Add(new(Name(pair.Key), pair.Value));
        }
        return entries;
    }

    /// <summary>The scalars of the list under <paramref name="key"/>, each with its node for messages.</summary>
    public IReadOnlyList<YamlScalarNode> Scalars(string key)
    {
        var items = new List<YamlScalarNode>();
        foreach (YamlNode item in Sequence(key))
        {
            items.Add(item as YamlScalarNode ?? throw Fail(item, $"each item of '{key}' must be a single value"));
        }
        return items;
    }

    /// <summary>Call after reading every key a mapping may have.</summary>
    public void RejectUnknownKeys()
    {
        foreach (KeyValuePair<YamlNode, YamlNode> pair in _node.Children)
        {
            string key = Name(pair.Key);
            if (!_read.Contains(key))
            {
                var known = new List<string>(_read);
                known.Sort(StringComparer.Ordinal);
                throw Fail(pair.Key, $"unknown key '{key}'; expected one of {string.Join(", ", known)}");
            }
        }
    }

    public ContentException Fail(string problem) => Fail(_node, problem);

    public ContentException Fail(YamlNode node, string problem) => ContentException.At(File, node, problem);

    private string Name(YamlNode key) =>
        key is YamlScalarNode { Value: string name } ? name : throw Fail(key, "expected a name as the key");

    /// <summary>The items of the list under <paramref name="key"/>; none when the key is absent.</summary>
    private IList<YamlNode> Sequence(string key) => Get(key) switch
    {
        null => Array.Empty<YamlNode>(),
        YamlSequenceNode sequence => sequence.Children,
        YamlNode node => throw Fail(node, $"'{key}' must be a list"),
    };

    private YamlNode? Get(string key)
    {
        _read.Add(key);
        return _node.Children.TryGetValue(new YamlScalarNode(key), out YamlNode? value) ? value : null;
    }

    private static string Range(double min, double max)
    {
        string lo = min.ToString(CultureInfo.InvariantCulture);
        string hi = max.ToString(CultureInfo.InvariantCulture);
        if (max == double.MaxValue)
        {
            return $"at least {lo}";
        }
        return min == double.MinValue ? $"at most {hi}" : $"{lo} to {hi}";
    }
}
