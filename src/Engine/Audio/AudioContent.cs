using System;
using System.Collections.Generic;
using System.IO;
using Engine.Audio.Music;
using Engine.Audio.Synthesis;
using Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Engine.Audio;

/// <summary>
/// Teaches a content loader the values of sound. A clip is a rendered recipe of the content's
/// sounds folder, {sound: bell} or {sound: bell@E5}, or a section of a score, {score: music/Title#Theme}
/// (instruments come from the score folder's instruments/, then from sounds/). A mixer is
/// {asset: path} of an <see cref="AudioMixerAsset"/>; one of its groups is {mixer: path/Group}.
/// Clips are rendered at the output rate of the engine installed when they are read.
/// </summary>
public static class AudioContent
{
    private static readonly Dictionary<(string, int), SoundBank> Banks = new();
    private static readonly Dictionary<(string, int), ScoreLibrary> Libraries = new();

    /// <summary>Where rendered scores are kept between runs; none (the default) renders them at every start.</summary>
    public static string? ScoreCacheFolder { get; set; }

    public static void Register(ContentLoader loader)
    {
        loader.Converters[typeof(AudioClip)] = (node, reader) => ReadClip(loader, node, reader);
        loader.Converters[typeof(AudioMixer)] = (node, reader) => ReadMixer(node, reader)?.Mixer;
        loader.Converters[typeof(AudioMixerGroup)] = ReadGroup;
    }

    private static object? ReadClip(ContentLoader loader, YamlNode node, ValueReader reader)
    {
        if (IsNone(node))
        {
            return null;
        }
        (string kind, YamlNode target) = Single(node, reader, "a clip, {sound: name} or {score: path#section}");
        string text = reader.Scalar(target, "a clip name");
        int rate = AudioSystem.OutputSampleRate;
        try
        {
            switch (kind)
            {
                case "sound":
                    return Bank(loader.Root, rate, reader, target).Resolve(text);
                case "score":
                    int hash = text.IndexOf('#', StringComparison.Ordinal);
                    if (hash <= 0 || hash == text.Length - 1)
                    {
                        throw reader.Error(target, $"'{text}': expected path#section, such as music/Title#Theme");
                    }
                    string path = text[..hash];
                    string file = Path.Combine(loader.Root, path + ".yaml");
                    if (!File.Exists(file))
                    {
                        throw reader.Error(target, $"no score file '{loader.DisplayPath(path)}'");
                    }
                    return Library(loader.Root, Path.GetDirectoryName(file)!, rate).Clip(file, text[(hash + 1)..]);
                default:
                    throw reader.Error(node, $"unknown clip kind '{kind}'; expected {{sound: name}} or {{score: path#section}}");
            }
        }
        catch (SoundRecipeException e)
        {
            throw reader.Error(target, e.Message);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException)
        {
            throw reader.Error(target, e.Message);
        }
    }

    private static AudioMixerAsset? ReadMixer(YamlNode node, ValueReader reader)
    {
        if (IsNone(node))
        {
            return null;
        }
        (string kind, YamlNode target) = Single(node, reader, "a mixer, {asset: path}");
        if (kind != "asset")
        {
            throw reader.Error(node, "expected a mixer as {asset: path}");
        }
        DataAsset asset = reader.Loader.LoadAssetFrom(reader.Scalar(target, "an asset path"), reader, target);
        return asset as AudioMixerAsset ?? throw reader.Error(target, $"'{asset.AssetPath}' is a {asset.GetType().Name}, not an AudioMixerAsset");
    }

    private static object? ReadGroup(YamlNode node, ValueReader reader)
    {
        if (IsNone(node))
        {
            return null;
        }
        (string kind, YamlNode target) = Single(node, reader, "a mixer group, {mixer: path/Group}");
        if (kind != "mixer")
        {
            throw reader.Error(node, "expected a mixer group as {mixer: path/Group}, such as {mixer: audio/Mixer/Music}");
        }
        string text = reader.Scalar(target, "a mixer path and group");
        // "path/Group" names a group; a path naming the mixer file itself means its master group.
        string assetPath = text;
        string groupName = "Master";
        int slash = text.LastIndexOf('/');
        if (slash > 0 && !File.Exists(Path.Combine(reader.Loader.Root, text + ".yaml")))
        {
            assetPath = text[..slash];
            groupName = text[(slash + 1)..];
        }
        DataAsset asset = reader.Loader.LoadAssetFrom(assetPath, reader, target);
        if (asset is not AudioMixerAsset mixer)
        {
            throw reader.Error(target, $"'{assetPath}' is a {asset.GetType().Name}, not an AudioMixerAsset");
        }
        AudioMixer built;
        try
        {
            built = mixer.Mixer;
        }
        catch (ContentException e)
        {
            throw reader.Error(target, e.Message);
        }
        return built.FindGroup(groupName) ?? throw reader.Error(target, $"mixer '{assetPath}' has no group '{groupName}'");
    }

    private static bool IsNone(YamlNode node) => node is YamlScalarNode { Value: null or "~" or "null" or "" };

    private static (string Kind, YamlNode Target) Single(YamlNode node, ValueReader reader, string expected)
    {
        if (node is YamlMappingNode map && map.Children.Count == 1)
        {
            foreach (KeyValuePair<YamlNode, YamlNode> e in map.Children)
            {
                return (reader.Scalar(e.Key, "a reference kind"), e.Value);
            }
        }
        throw reader.Error(node, $"expected {expected}");
    }

    private static SoundBank Bank(string root, int rate, ValueReader reader, YamlNode at)
    {
        lock (Banks)
        {
            if (!Banks.TryGetValue((root, rate), out SoundBank? bank))
            {
                string folder = Path.Combine(root, "sounds");
                if (!Directory.Exists(folder))
                {
                    throw reader.Error(at, "the content has no sounds folder");
                }
                bank = SoundBank.Load(folder, rate);
                Banks[(root, rate)] = bank;
            }
            return bank;
        }
    }

    private static ScoreLibrary Library(string root, string scoreFolder, int rate)
    {
        lock (Libraries)
        {
            if (!Libraries.TryGetValue((scoreFolder, rate), out ScoreLibrary? library))
            {
                library = new ScoreLibrary(rate, ScoreCacheFolder, Path.Combine(scoreFolder, "instruments"), Path.Combine(root, "sounds"));
                Libraries[(scoreFolder, rate)] = library;
            }
            return library;
        }
    }
}
