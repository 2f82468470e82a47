using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Score files and the recipes their instruments name, rendered on demand: a score whose file and
/// recipes have not changed is rendered once per sample rate, however many loaders ask. With a cache
/// folder the rendered clips are kept on disk between runs, and in memory only while recently used
/// (<see cref="ScoreResidency"/>); without one they are kept in memory for the whole process.
/// Instrument recipes are looked up in the given folders in order.
/// </summary>
/// <remarks>
/// The clips handed out are deferred: loading content only reads the score, and the samples are
/// read from the cache or rendered when first played (or sooner, by <see cref="ScorePreloader"/>).
/// </remarks>
public sealed class ScoreLibrary
{
    private static readonly Dictionary<string, ScoreSamples> Rendered = new(StringComparer.Ordinal);
    private static readonly object RenderedLock = new();

    private readonly string[] _recipeFolders;
    private readonly Dictionary<string, SoundRecipe?> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Score> _scores = new(StringComparer.Ordinal);

    public ScoreLibrary(int sampleRate, string? cacheFolder, params string[] recipeFolders)
    {
        SampleRate = sampleRate;
        CacheFolder = cacheFolder;
        _recipeFolders = recipeFolders;
    }

    public int SampleRate { get; }

    /// <summary>Where rendered clips are kept between runs; none keeps them in memory only.</summary>
    public string? CacheFolder { get; }

    /// <summary>The recipe named <paramref name="name"/> from the first folder that has it, or none.</summary>
    public SoundRecipe? FindRecipe(string name)
    {
        if (_recipes.TryGetValue(name, out SoundRecipe? known))
        {
            return known;
        }
        SoundRecipe? recipe = null;
        // A score names its instruments; a name that climbs out of the recipe folders names none.
        foreach (string folder in ContentPaths.StaysInside(name) ? _recipeFolders : [])
        {
            string path = Path.Combine(folder, name + ".yaml");
            if (File.Exists(path))
            {
                recipe = SoundRecipeReader.ReadFile(path);
                break;
            }
        }
        _recipes[name] = recipe;
        return recipe;
    }

    public Score Load(string path)
    {
        string full = Path.GetFullPath(path);
        if (!_scores.TryGetValue(full, out Score? score))
        {
            score = ScoreReader.ReadFile(full, FindRecipe);
            _scores[full] = score;
        }
        return score;
    }

    /// <summary>Every section of the score at <paramref name="path"/>, in the order of the file.</summary>
    public AudioClip[] Clips(string path)
    {
        Score score = Load(path);
        string key = Fingerprint(score, Path.GetFullPath(path));
        ScoreSamples samples;
        lock (RenderedLock)
        {
            if (Rendered.TryGetValue(key, out ScoreSamples? known))
            {
                return known.Clips;
            }
            samples = new ScoreSamples(score, key, SampleRate, CacheFolder);
            Rendered[key] = samples;
        }
        if (CacheFolder is not null)
        {
            // Rendered ahead into the disk cache only: a section holds its samples in memory from
            // when it is first wanted, so forty levels' music does not sit in memory at once.
            ScorePreloader.Offer(score.Name, samples.Keep);
        }
        return samples.Clips;
    }

    /// <summary>
    /// Gives back the memory that renderings since the last call left behind (the working buffers,
    /// and what they left on the managed heap, which the collector would otherwise keep committed
    /// for a while). Called once a scene is built, so that the scores one scene names cost one
    /// collection.
    /// </summary>
    public static void ReleaseRenderingGarbage()
    {
        if (!ScorePreloader.Enabled)
        {
            ScoreRenderer.ReleaseBuffers();
        }
        ScoreSamples.CollectRenderingGarbage();
    }

    /// <summary>The clip of one section; throws <see cref="KeyNotFoundException"/> naming the sections there are.</summary>
    public AudioClip Clip(string path, string section)
    {
        Score score = Load(path);
        AudioClip[] clips = Clips(path);
        for (int i = 0; i < score.Sections.Count; i++)
        {
            if (score.Sections[i].Name == section)
            {
                return clips[i];
            }
        }
        var names = new List<string>();
        foreach (ScoreSection s in score.Sections)
        {
            names.Add(s.Name);
        }
        throw new KeyNotFoundException($"score '{score.Name}' has no section '{section}'; it has {string.Join(", ", names)}");
    }

    /// <summary>Names the score file, every recipe it uses, the rate and the renderer's version.</summary>
    private string Fingerprint(Score score, string path)
    {
        var text = new StringBuilder();
        text.Append(ScoreCache.Version).Append('\n').Append(SampleRate).Append('\n').Append(File.ReadAllText(path));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ScoreSection section in score.Sections)
        {
            foreach (ScoreTrack track in section.Tracks)
            {
                string source = track.Instrument.Recipe.Source;
                if (seen.Add(source) && File.Exists(source))
                {
                    text.Append('\n').Append(File.ReadAllText(source));
                }
            }
        }
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return $"{score.Name}-{Convert.ToHexString(hash, 0, 8).ToLowerInvariant()}";
    }
}
