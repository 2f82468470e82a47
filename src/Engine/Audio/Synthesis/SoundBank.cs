using System;
using System.Collections.Generic;
using System.IO;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>
/// The recipes of a folder, rendered on demand at one sample rate and kept. A clip is named by its
/// recipe ("ui-click") or by recipe and note ("bell@E5", "bell@64") for tuned recipes.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), AudioClip> _clips = new();

    public SoundBank(int sampleRate)
    {
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public IEnumerable<string> Names => _recipes.Keys;

    /// <summary>Reads every *.yaml recipe in <paramref name="folder"/>; the first bad file stops it with its message.</summary>
    public static SoundBank Load(string folder, int sampleRate)
    {
        var bank = new SoundBank(sampleRate);
        string[] files = Directory.GetFiles(folder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            bank.Add(SoundRecipeReader.ReadFile(file));
        }
        return bank;
    }

    public void Add(SoundRecipe recipe) => _recipes[recipe.Name] = recipe;

    public bool Contains(string name) => _recipes.ContainsKey(name);

    public SoundRecipe Recipe(string name) =>
        _recipes.TryGetValue(name, out SoundRecipe? recipe) ? recipe : throw new KeyNotFoundException($"No sound recipe named '{name}'");

    /// <summary>The recipe rendered at its own note.</summary>
    public AudioClip Get(string name) => Get(name, Recipe(name).Note);

    public AudioClip Get(string name, int midiNote)
    {
        if (_clips.TryGetValue((name, midiNote), out AudioClip? clip))
        {
            return clip;
        }
        clip = Synthesizer.Render(Recipe(name), SampleRate, midiNote);
        _clips[(name, midiNote)] = clip;
        return clip;
    }

    /// <summary>"name" or "name@note", where the note is a number or a name such as E5.</summary>
    public AudioClip Resolve(string reference)
    {
        int at = reference.IndexOf('@', StringComparison.Ordinal);
        if (at < 0)
        {
            return Get(reference);
        }
        string note = reference.Substring(at + 1);
        if (!MidiNote.TryParse(note, out int midi))
        {
            throw new ArgumentException($"'{reference}': '{note}' is not a MIDI note (0 to 127, or a name such as C4 or F#3)", nameof(reference));
        }
        return Get(reference.Substring(0, at), midi);
    }
}
