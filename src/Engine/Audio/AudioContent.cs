using System;
using System.Collections.Generic;
using System.IO;
using Engine.Audio.Synthesis;
using Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Engine.Audio;

/// <summary>
/// Teaches a content loader audio clips: a clip field is written as a synthesised sound, "mallet@E5"
/// or {sound: mallet@E5}, rendered once from content/sounds at the output sample rate.
/// </summary>
public static class AudioContent
{
    private static SoundBank? _bank;
    private static string? _bankFolder;

    public static void Register(ContentLoader loader)
    {
        string folder = Path.Combine(loader.Root, "sounds");
        loader.Converters[typeof(AudioClip)] = (node, reader) => ReadClip(node, reader, folder);
        loader.Resolvers["sound"] = (name, type, reader, node) => Resolve(name, reader, node, folder);
    }

    private static object? ReadClip(YamlNode node, ValueReader reader, string folder)
    {
        switch (node)
        {
            case YamlScalarNode { Value: null or "~" or "null" }:
                return null;
            case YamlScalarNode scalar:
                return Resolve(scalar.Value!, reader, node, folder);
            case YamlMappingNode map when map.Children.Count == 1:
                foreach (KeyValuePair<YamlNode, YamlNode> e in map.Children)
                {
                    if (reader.Scalar(e.Key, "'sound'") == "sound")
                    {
                        return Resolve(reader.Scalar(e.Value, "a sound name"), reader, e.Value, folder);
                    }
                }
                break;
        }
        throw reader.Error(node, "expected a sound such as mallet@E5 or {sound: mallet@E5}");
    }

    private static AudioClip Resolve(string name, ValueReader reader, YamlNode node, string folder)
    {
        SoundBank bank = Bank(folder, reader, node);
        try
        {
            return bank.Resolve(name);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException)
        {
            throw reader.Error(node, e.Message);
        }
    }

    private static SoundBank Bank(string folder, ValueReader reader, YamlNode node)
    {
        int rate = AudioSystem.OutputSampleRate;
        if (_bank is null || _bankFolder != folder || _bank.SampleRate != rate)
        {
            try
            {
                _bank = SoundBank.Load(folder, rate);
                _bankFolder = folder;
            }
            catch (SoundRecipeException e)
            {
                throw reader.Error(node, e.Message);
            }
        }
        return _bank;
    }
}
