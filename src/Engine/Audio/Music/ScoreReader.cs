using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Reads score files (YAML, one song a file, named after the file): tempo, metre, instruments made
/// of sound recipes, patterns of notes and rests, and sections that play patterns on instruments.
/// Every mistake is a <see cref="ContentException"/> naming the file, line and what was expected.
/// </summary>
public static class ScoreReader
{
    /// <summary>Bars a section may last: long enough for any song, small enough that beat arithmetic stays exact.</summary>
    public const int MaxBars = 1024;

    /// <summary>How long a section may last: each is rendered whole into memory, several tracks at a time.</summary>
    public const double MaxSectionSeconds = 120;

    /// <summary>Notes one track of a section may play, repeats included.</summary>
    public const int MaxNotes = 200_000;

    public static Score ReadFile(string path, Func<string, SoundRecipe?> recipes) =>
        Read(ContentReader.ReadFile(path, path), path, Path.GetFileNameWithoutExtension(path), recipes);

    /// <param name="recipes">Finds an instrument's recipe by name; none when there is no such recipe.</param>
    public static Score Parse(string yaml, string source, string name, Func<string, SoundRecipe?> recipes) =>
        Read(ContentReader.Parse(yaml, source), source, name, recipes);

    private static Score Read(YamlNode document, string source, string name, Func<string, SoundRecipe?> recipes)
    {
        var root = new ContentMapping(document, source, "a score");
        double tempo = root.Number("tempo", 120, 1, 999);
        int beatsPerBar = root.Integer("beatsPerBar", 4, 1, 32);
        double peak = root.Number("peak", -6, -60, 0);
        root.Text("key");
        root.Text("chords");

        var instruments = new Dictionary<string, ScoreInstrument>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, YamlNode> entry in root.Entries("instruments"))
        {
            instruments[entry.Key] = ReadInstrument(new ContentMapping(entry.Value, source, $"instrument '{entry.Key}'"), entry.Key, recipes);
        }

        var patterns = new Dictionary<string, (List<ScoreNote> Notes, double Beats)>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, YamlNode> entry in root.Entries("patterns"))
        {
            if (entry.Value is not YamlScalarNode text)
            {
                throw root.Fail(entry.Value, $"pattern '{entry.Key}' must be a text of notes, such as \"D4:2 F#4 A4\"");
            }
            List<ScoreNote> notes = PatternParser.Parse(text.Value ?? string.Empty, beatsPerBar, problem => root.Fail(text, $"pattern '{entry.Key}': {problem}"), out double beats);
            patterns[entry.Key] = (notes, beats);
        }

        var sections = new List<ScoreSection>();
        foreach (KeyValuePair<string, YamlNode> entry in root.Entries("sections"))
        {
            var node = new ContentMapping(entry.Value, source, $"section '{entry.Key}'");
            ScoreSection section = ReadSection(node, entry.Key, beatsPerBar, instruments, patterns);
            double seconds = section.Bars * beatsPerBar * 60 / tempo;
            if (seconds > MaxSectionSeconds)
            {
                throw node.Fail(string.Create(CultureInfo.InvariantCulture, $"section '{entry.Key}' lasts {seconds:0} s at {tempo} beats a minute; a section may last at most {MaxSectionSeconds} s"));
            }
            sections.Add(section);
        }
        if (sections.Count == 0)
        {
            throw root.Fail("a score needs at least one entry under 'sections'");
        }
        root.RejectUnknownKeys();
        return new Score
        {
            Name = name,
            Source = source,
            Tempo = tempo,
            BeatsPerBar = beatsPerBar,
            PeakDb = peak,
            Sections = sections,
        };
    }

    private static ScoreInstrument ReadInstrument(ContentMapping n, string name, Func<string, SoundRecipe?> recipes)
    {
        string recipeName = n.Text("recipe") ?? throw n.Fail($"instrument '{name}' needs 'recipe', the name of a sound recipe");
        SoundRecipe recipe = recipes(recipeName) ?? throw n.Fail($"instrument '{name}': no sound recipe named '{recipeName}'");
        var instrument = new ScoreInstrument
        {
            Name = name,
            Recipe = recipe,
            GainDb = n.Number("gain", 0, Decibels.Floor, 24),
            Pan = n.Number("pan", 0, -1, 1),
            Transpose = n.Integer("transpose", 0, -48, 48),
            Delay = n.Flag("dry", false) ? null : SoundRecipeReader.ReadDelay(n.Mapping("delay")) ?? recipe.Delay,
            Reverb = n.Flag("dry", false) ? null : SoundRecipeReader.ReadReverb(n.Mapping("reverb")) ?? recipe.Reverb,
        };
        n.RejectUnknownKeys();
        return instrument;
    }

    private static ScoreSection ReadSection(
        ContentMapping n,
        string name,
        int beatsPerBar,
        Dictionary<string, ScoreInstrument> instruments,
        Dictionary<string, (List<ScoreNote> Notes, double Beats)> patterns)
    {
        if (n.Value("bars") is null)
        {
            throw n.Fail($"section '{name}' needs 'bars', its length in bars");
        }
        int bars = n.Integer("bars", 0, 1, MaxBars);
        bool loop = n.Flag("loop", true);
        var tracks = new List<ScoreTrack>();
        foreach (ContentMapping t in n.List("tracks"))
        {
            string instrumentName = t.Text("instrument") ?? throw t.Fail($"each track of section '{name}' needs 'instrument'");
            if (!instruments.TryGetValue(instrumentName, out ScoreInstrument? instrument))
            {
                throw t.Fail($"section '{name}': no instrument '{instrumentName}' under 'instruments'");
            }
            tracks.Add(new ScoreTrack(instrument, ReadPlay(t, name, bars, beatsPerBar, patterns)));
            t.RejectUnknownKeys();
        }
        if (tracks.Count == 0)
        {
            throw n.Fail($"section '{name}' needs at least one entry under 'tracks'");
        }
        n.RejectUnknownKeys();
        return new ScoreSection { Name = name, Bars = bars, Loop = loop, Tracks = tracks };
    }

    /// <summary>The patterns of a track one after another, repeated until the section is full.</summary>
    private static List<ScoreNote> ReadPlay(ContentMapping t, string section, int bars, int beatsPerBar, Dictionary<string, (List<ScoreNote> Notes, double Beats)> patterns)
    {
        IReadOnlyList<YamlScalarNode> play = t.Scalars("play");
        if (play.Count == 0)
        {
            throw t.Fail($"a track of section '{section}' needs 'play', a list of pattern names (or \"rest N\" for N bars of silence)");
        }
        var cycle = new List<ScoreNote>();
        // Counted in bars, which are whole, so that no length written in the file can overflow.
        int cycleBars = 0;
        foreach (YamlScalarNode item in play)
        {
            string entry = item.Value ?? string.Empty;
            int length;
            if (entry == "rest" || entry.StartsWith("rest ", StringComparison.Ordinal))
            {
                string count = entry.Length > 4 ? entry[4..].Trim() : "1";
                if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out length) || length < 1)
                {
                    throw t.Fail(item, $"'{entry}': write \"rest N\" with N bars of silence (1 or more)");
                }
            }
            else if (patterns.TryGetValue(entry, out (List<ScoreNote> Notes, double Beats) pattern))
            {
                foreach (ScoreNote note in pattern.Notes)
                {
                    cycle.Add(note with { Beat = note.Beat + ((double)cycleBars * beatsPerBar) });
                }
                length = (int)Math.Round(pattern.Beats / beatsPerBar);
            }
            else
            {
                throw t.Fail(item, $"no pattern '{entry}' under 'patterns'");
            }
            if (length > bars - cycleBars)
            {
                throw t.Fail(item, $"section '{section}' has {bars} bars; with '{entry}' this track lasts longer");
            }
            cycleBars += length;
        }
        if (bars % cycleBars != 0)
        {
            throw t.Fail($"section '{section}' has {bars} bars; this track's patterns last {cycleBars}, which must divide it");
        }
        if ((long)cycle.Count * (bars / cycleBars) > MaxNotes)
        {
            throw t.Fail($"section '{section}': this track plays more than {MaxNotes} notes");
        }
        double at = (double)cycleBars * beatsPerBar;
        var notes = new List<ScoreNote>(cycle.Count * (bars / cycleBars));
        for (int pass = 0; pass < bars / cycleBars; pass++)
        {
            foreach (ScoreNote note in cycle)
            {
                notes.Add(note with { Beat = note.Beat + (pass * at) });
            }
        }
        notes.Sort(static (a, b) => a.Beat.CompareTo(b.Beat));
        return notes;
    }
}
