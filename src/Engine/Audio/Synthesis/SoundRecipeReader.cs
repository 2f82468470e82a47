using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>
/// Reads recipe files (YAML, one recipe a file, named after the file). Every mistake is reported
/// as a <see cref="ContentException"/> naming the file, line and what was expected.
/// </summary>
public static class SoundRecipeReader
{
    public static SoundRecipe ReadFile(string path) =>
        Read(ContentReader.ReadFile(path, path), path, Path.GetFileNameWithoutExtension(path));

    public static SoundRecipe Parse(string yaml, string source, string name) =>
        Read(ContentReader.Parse(yaml, source), source, name);

    /// <summary>A MIDI note: a number from 0 to 127 or a name such as C4 or F#3.</summary>
    internal static int Note(ContentMapping n, string key, int fallback)
    {
        YamlScalarNode? scalar = n.Value(key);
        if (scalar is null)
        {
            return fallback;
        }
        if (!MidiNote.TryParse(scalar.Value ?? string.Empty, out int note))
        {
            throw n.Fail(scalar, $"'{key}' must be a MIDI note (0 to 127, or a name such as C4 or F#3), not '{scalar.Value}'");
        }
        return note;
    }

    private static SoundRecipe Read(YamlNode node, string source, string name)
    {
        var root = new ContentMapping(node, source, "a recipe");
        var layers = new List<SynthLayer>();
        foreach (ContentMapping layer in root.List("layers"))
        {
            layers.Add(ReadLayer(layer));
        }
        if (layers.Count == 0)
        {
            throw root.Fail("a recipe needs at least one entry under 'layers'");
        }
        ContentMapping? effects = root.Mapping("effects");
        var recipe = new SoundRecipe
        {
            Name = name,
            Source = source,
            Length = root.OptionalNumber("length", 0.001, 60) ?? throw root.Fail("'length' (seconds) is required"),
            Note = Note(root, "note", 69),
            GainDb = root.Number("gain", 0, Decibels.Floor, 24),
            PeakDb = root.OptionalNumber("peak", Decibels.Floor, 0),
            Seed = root.Integer("seed", 1, 0, int.MaxValue),
            Layers = layers,
            Filter = ReadFilter(effects?.Mapping("filter")),
            Delay = ReadDelay(effects?.Mapping("delay")),
            Reverb = ReadReverb(effects?.Mapping("reverb")),
        };
        effects?.RejectUnknownKeys();
        root.RejectUnknownKeys();
        return recipe;
    }

    private static SynthLayer ReadLayer(ContentMapping n)
    {
        var layer = new SynthLayer
        {
            Wave = n.Choice("wave", Waveform.Sine),
            Ratio = n.Number("ratio", 1, 0.001, 64),
            Frequency = n.OptionalNumber("frequency", 1, 24000),
            DetuneCents = n.Number("detune", 0, -2400, 2400),
            GainDb = n.Number("gain", 0, Decibels.Floor, 24),
            Pan = n.Number("pan", 0, -1, 1),
            Start = n.Number("start", 0, 0, 60),
            Envelope = ReadEnvelope(n.Mapping("envelope")),
            Pitch = ReadPitch(n.Mapping("pitch")),
            Fm = ReadFm(n.Mapping("fm")),
            Filter = ReadFilter(n.Mapping("filter")),
        };
        n.RejectUnknownKeys();
        return layer;
    }

    private static Envelope ReadEnvelope(ContentMapping? n)
    {
        if (n is null)
        {
            return new Envelope();
        }
        var fallback = new Envelope();
        var envelope = new Envelope
        {
            Attack = n.Number("attack", fallback.Attack, 0, 60),
            Hold = n.Number("hold", 0, 0, 60),
            Decay = n.Number("decay", fallback.Decay, 0, 60),
            Sustain = n.Number("sustain", 0, 0, 1),
            Release = n.Number("release", fallback.Release, 0, 60),
            Gate = n.OptionalNumber("gate", 0, 60),
            Curve = n.Choice("curve", EnvelopeCurve.Exponential),
        };
        n.RejectUnknownKeys();
        return envelope;
    }

    private static PitchGlide? ReadPitch(ContentMapping? n) => Optional(n, static n => new PitchGlide
    {
        Semitones = n.Number("semitones", 0, -48, 48),
        Time = n.Number("time", 0.05, 0, 60),
        Curve = n.Choice("curve", EnvelopeCurve.Exponential),
    });

    private static FmSettings? ReadFm(ContentMapping? n) => Optional(n, static n => new FmSettings
    {
        Ratio = n.Number("ratio", 2, 0.001, 64),
        Index = n.Number("index", 1, 0, 100),
        Decay = n.Number("decay", 0, 0, 60),
    });

    private static FilterSettings? ReadFilter(ContentMapping? n) => Optional(n, static n => new FilterSettings
    {
        Type = n.Choice("type", FilterType.Lowpass),
        Cutoff = n.Number("cutoff", 2000, 10, 24000),
        Q = n.Number("q", 0.707, 0.1, 40),
        SweepTo = n.OptionalNumber("sweep", 10, 24000),
        SweepTime = n.Number("sweepTime", 0.1, 0, 60),
    });

    internal static DelaySettings? ReadDelay(ContentMapping? n) => Optional(n, static n => new DelaySettings
    {
        Time = n.Number("time", 0.2, 0.001, 5),
        Feedback = n.Number("feedback", 0.3, 0, 0.95),
        Mix = n.Number("mix", 0.2, 0, 1),
    });

    internal static ReverbSettings? ReadReverb(ContentMapping? n) => Optional(n, static n => new ReverbSettings
    {
        Size = n.Number("size", 0.5, 0, 1),
        Damping = n.Number("damping", 0.5, 0, 1),
        Mix = n.Number("mix", 0.2, 0, 1),
    });

    /// <summary>An optional section: none when absent, and no keys other than those it reads.</summary>
    private static T? Optional<T>(ContentMapping? n, Func<ContentMapping, T> read) where T : class
    {
        if (n is null)
        {
            return null;
        }
        T value = read(n);
        n.RejectUnknownKeys();
        return value;
    }
}
