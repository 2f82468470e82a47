using System;
using System.Collections.Generic;
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>A mapping of a recipe file, read key by key; anything unread at the end is reported as unknown.</summary>
internal sealed class RecipeNode
{
    private readonly YamlMappingNode _node;
    private readonly string _source;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public RecipeNode(YamlNode node, string source, string what)
    {
        _source = source;
        _node = node as YamlMappingNode ?? throw Fail(node, $"expected {what} as a mapping of keys to values");
    }

    public double Number(string key, double fallback, double min = double.MinValue, double max = double.MaxValue) =>
        OptionalNumber(key, min, max) ?? fallback;

    public double? OptionalNumber(string key, double min = double.MinValue, double max = double.MaxValue)
    {
        YamlScalarNode? scalar = Scalar(key);
        if (scalar is null)
        {
            return null;
        }
        if (!double.TryParse(scalar.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            throw Fail(scalar, $"'{key}' must be a number, not '{scalar.Value}'");
        }
        if (value < min || value > max)
        {
            throw Fail(scalar, $"'{key}' is {value.ToString(CultureInfo.InvariantCulture)}; expected {Range(min, max)}");
        }
        return value;
    }

    public int Note(string key, int fallback)
    {
        YamlScalarNode? scalar = Scalar(key);
        if (scalar is null)
        {
            return fallback;
        }
        if (!MidiNote.TryParse(scalar.Value ?? string.Empty, out int note))
        {
            throw Fail(scalar, $"'{key}' must be a MIDI note (0 to 127, or a name such as C4 or F#3), not '{scalar.Value}'");
        }
        return note;
    }

    public T Choice<T>(string key, T fallback) where T : struct, Enum
    {
        YamlScalarNode? scalar = Scalar(key);
        if (scalar is null)
        {
            return fallback;
        }
        if (!Enum.TryParse(scalar.Value, ignoreCase: true, out T value) || int.TryParse(scalar.Value, out _))
        {
            throw Fail(scalar, $"'{key}' must be one of {string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant()}, not '{scalar.Value}'");
        }
        return value;
    }

    public RecipeNode? Mapping(string key)
    {
        YamlNode? node = Get(key);
        return node is null ? null : new RecipeNode(node, _source, $"'{key}'");
    }

    public IReadOnlyList<RecipeNode> List(string key)
    {
        YamlNode? node = Get(key);
        if (node is null)
        {
            return Array.Empty<RecipeNode>();
        }
        if (node is not YamlSequenceNode sequence)
        {
            throw Fail(node, $"'{key}' must be a list");
        }
        var items = new List<RecipeNode>();
        foreach (YamlNode item in sequence.Children)
        {
            items.Add(new RecipeNode(item, _source, $"each item of '{key}'"));
        }
        return items;
    }

    public SoundRecipeException Fail(string problem) => Fail(_node, problem);

    public bool Flag(string key, bool fallback)
    {
        YamlScalarNode? scalar = Scalar(key);
        if (scalar is null)
        {
            return fallback;
        }
        return bool.TryParse(scalar.Value, out bool value) ? value : throw Fail(scalar, $"'{key}' must be true or false, not '{scalar.Value}'");
    }

    public string? Text(string key) => Scalar(key)?.Value;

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
            entries.Add(new(((YamlScalarNode)pair.Key).Value ?? string.Empty, pair.Value));
        }
        return entries;
    }

    /// <summary>The scalars of the list under <paramref name="key"/>, each with its node for messages.</summary>
    public IReadOnlyList<YamlScalarNode> Scalars(string key)
    {
        YamlNode? node = Get(key);
        if (node is null)
        {
            return Array.Empty<YamlScalarNode>();
        }
        if (node is not YamlSequenceNode sequence)
        {
            throw Fail(node, $"'{key}' must be a list");
        }
        var items = new List<YamlScalarNode>();
        foreach (YamlNode item in sequence.Children)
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
            string key = ((YamlScalarNode)pair.Key).Value ?? string.Empty;
            if (!_read.Contains(key))
            {
                var known = new List<string>(_read);
                known.Sort(StringComparer.Ordinal);
                throw Fail(pair.Key, $"unknown key '{key}'; expected one of {string.Join(", ", known)}");
            }
        }
    }

    private YamlNode? Get(string key)
    {
        _read.Add(key);
        return _node.Children.TryGetValue(new YamlScalarNode(key), out YamlNode? value) ? value : null;
    }

    private YamlScalarNode? Scalar(string key)
    {
        YamlNode? node = Get(key);
        if (node is null)
        {
            return null;
        }
        return node as YamlScalarNode ?? throw Fail(node, $"'{key}' must be a single value");
    }

    public SoundRecipeException Fail(YamlNode node, string problem) =>
        new(_source, node.Start.Line, node.Start.Column, problem);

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
