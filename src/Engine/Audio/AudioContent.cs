using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Audio.Music;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Audio;

/// <summary>
/// Teaches a content loader the values of sound. A clip field is a synthesised sound, "mallet@E5"
/// or {sound: mallet@E5}, rendered once from content/sounds, or a section of a score,
/// {score: music/Title#Theme} (its instruments come from the score folder's instruments/, then from
/// sounds/); clips are rendered at the output rate of the engine installed when they are read.
/// A mixer field is {asset: path} of an <see cref="AudioMixerAsset"/>; a group field is
/// {mixer: path/Group}, or {mixer: path} for its master group.
/// </summary>
public static class AudioContent
{
    private static readonly Dictionary<(string, int), ScoreLibrary> Libraries = new();
    private static SoundBank? _bank;
    private static string? _bankFolder;

    /// <summary>Where rendered scores are kept between runs; none (the default) renders them at every start.</summary>
    public static string? ScoreCacheFolder { get; set; }

    public static void Register(ContentLoader loader)
    {
        string folder = Path.Combine(loader.Root, "sounds");
        loader.Converters[typeof(AudioClip)] = (node, reader) => ReadClip(node, reader, folder);
        loader.Resolvers["sound"] = (name, type, reader, node) => Resolve(name, reader, node, folder);
        loader.Converters[typeof(AudioMixer)] = (node, reader) => ReadMixer(node, reader)?.Mixer;
        loader.Converters[typeof(AudioMixerGroup)] = ReadGroup;
        loader.AfterSceneBuilt.Add(ScoreLibrary.ReleaseRenderingGarbage);
    }

    private static AudioClip? ReadClip(YamlNode node, ValueReader reader, string folder)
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
                    switch (reader.Scalar(e.Key, "'sound' or 'score'"))
                    {
                        case "sound":
                            return Resolve(reader.Scalar(e.Value, "a sound name"), reader, e.Value, folder);
                        case "score":
                            return ReadScore(reader.Scalar(e.Value, "a score path and section"), reader, e.Value);
                    }
                }
                break;
        }
        throw reader.Error(node, "expected a sound such as mallet@E5 or {sound: mallet@E5}, or a score section such as {score: music/Title#Theme}");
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
            throw reader.Error(node, e.Message, e);
        }
    }

    private static AudioClip ReadScore(string text, ValueReader reader, YamlNode node)
    {
        int hash = text.IndexOf('#', StringComparison.Ordinal);
        if (hash <= 0 || hash == text.Length - 1)
        {
            throw reader.Error(node, $"'{text}': expected path#section, such as music/Title#Theme");
        }
        string root = reader.Loader.Root;
        string path = text[..hash];
        if (!ContentPaths.StaysInside(path))
        {
            throw reader.Error(node, $"'{path}' must be a path inside the content folder");
        }
        string file = Path.Combine(root, path + ".yaml");
        if (!File.Exists(file))
        {
            throw reader.Error(node, $"no score file '{reader.Loader.DisplayPath(path)}'");
        }
        try
        {
            return Library(root, Path.GetDirectoryName(file)!, AudioSystem.OutputSampleRate).Clip(file, text[(hash + 1)..]);
        }
        catch (Exception e) when (e is ContentException or KeyNotFoundException)
        {
            throw reader.Error(node, e.Message, e);
        }
    }

    private static AudioMixerAsset? ReadMixer(YamlNode node, ValueReader reader)
    {
        if (node is YamlScalarNode { Value: null or "~" or "null" })
        {
            return null;
        }
        (string kind, YamlNode target) = Single(node, reader, "a mixer, {asset: path}");
        if (kind != "asset")
        {
            throw reader.Error(node, "expected a mixer as {asset: path}");
        }
        return MixerAsset(reader.Scalar(target, "an asset path"), reader, target);
    }

    private static AudioMixerGroup? ReadGroup(YamlNode node, ValueReader reader)
    {
        if (node is YamlScalarNode { Value: null or "~" or "null" })
        {
            return null;
        }
        (string kind, YamlNode target) = Single(node, reader, "a mixer group, {mixer: path/Group}");
        if (kind != "mixer")
        {
            throw reader.Error(node, "expected a mixer group as {mixer: path/Group}, such as {mixer: audio/Mixer/Music}");
        }
        // "path/Group" names a group; a path naming the mixer file itself means its master group.
        string text = reader.Scalar(target, "a mixer path and group");
        string assetPath = text;
        string groupName = "Master";
        int slash = text.LastIndexOf('/');
        if (slash > 0 && !File.Exists(Path.Combine(reader.Loader.Root, text + ".yaml")))
        {
            assetPath = text[..slash];
            groupName = text[(slash + 1)..];
        }
        AudioMixer mixer;
        try
        {
            mixer = MixerAsset(assetPath, reader, target).Mixer;
        }
        catch (ContentException e) when (e.File != reader.File)
        {
            throw reader.Error(target, e.Message);
        }
        return mixer.FindGroup(groupName) ?? throw reader.Error(target, $"mixer '{assetPath}' has no group '{groupName}'");
    }

    private static AudioMixerAsset MixerAsset(string path, ValueReader reader, YamlNode at)
    {
        DataAsset asset = reader.Loader.LoadAssetFrom(path, reader, at);
        return asset as AudioMixerAsset ?? throw reader.Error(at, $"'{path}' is a {asset.GetType().Name}, not an AudioMixerAsset");
    }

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
            catch (ContentException e)
            {
                throw reader.Error(node, e.Message, e);
            }
        }
        return _bank;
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
