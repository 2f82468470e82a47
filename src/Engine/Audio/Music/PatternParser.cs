using System;
using System.Collections.Generic;
using System.Globalization;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Reads the notes of a pattern: tokens separated by spaces. A token is a pitch ("D4", "F#3",
/// "Bb2") or several joined by '+' (a chord), or 'r' for a rest; then optionally ':' and its length
/// in beats ("2", "0.5", "1/3"; a token without one keeps the previous token's length, the first
/// lasts a beat) and '@' and a velocity from 0 to 1. '|' marks a bar line and must fall on one.
/// </summary>
internal static class PatternParser
{
    public static List<ScoreNote> Parse(string text, int beatsPerBar, Func<string, Exception> fail, out double beats)
    {
        var notes = new List<ScoreNote>();
        double maxBeats = (double)ScoreReader.MaxBars * beatsPerBar;
        double at = 0;
        double length = 1;
        string[] tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (int t = 0; t < tokens.Length; t++)
        {
            string token = tokens[t];
            if (token == "|")
            {
                if (!OnBar(at, beatsPerBar))
                {
                    throw fail($"the bar line before '{Next(tokens, t)}' falls on beat {Format(at)}, not at the end of a bar of {beatsPerBar} beats");
                }
                continue;
            }
            string body = token;
            double velocity = 1;
            int vel = body.IndexOf('@', StringComparison.Ordinal);
            if (vel >= 0)
            {
                if (!ContentReader.TryNumber(body.AsSpan(vel + 1), out velocity) || velocity is < 0 or > 1)
                {
                    throw fail($"'{token}': the velocity after '@' must be a number from 0 to 1");
                }
                body = body[..vel];
            }
            int colon = body.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                length = ParseBeats(body[(colon + 1)..], maxBeats) ?? throw fail($"'{token}': the length after ':' must be a positive number of beats up to {maxBeats}, such as 2, 0.5 or 1/3");
                body = body[..colon];
            }
            if (body is not ("r" or "R"))
            {
                foreach (string pitch in body.Split('+'))
                {
                    if (!MidiNote.TryParse(pitch, out int midi))
                    {
                        throw fail($"'{token}': '{pitch}' is not a note (a name such as C4, F#3 or Bb2, or a MIDI number) nor 'r' for a rest");
                    }
                    notes.Add(new ScoreNote(at, length, midi, velocity));
                }
            }
            at += length;
            if (at > maxBeats)
            {
                throw fail($"'{token}': the pattern lasts more than {maxBeats} beats");
            }
        }
        if (at <= 0)
        {
            throw fail("the pattern has no notes or rests");
        }
        if (!OnBar(at, beatsPerBar))
        {
            throw fail($"the pattern lasts {Format(at)} beats; it must fill whole bars of {beatsPerBar} beats");
        }
        beats = Math.Round(at / beatsPerBar) * beatsPerBar;
        if (beats < beatsPerBar)
        {
            throw fail($"the pattern lasts {Format(at)} beats; it must fill whole bars of {beatsPerBar} beats");
        }
        return notes;
    }

    private static double? ParseBeats(string text, double max)
    {
        double beats;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            if (!ContentReader.TryNumber(text.AsSpan(0, slash), out double n) || !ContentReader.TryNumber(text.AsSpan(slash + 1), out double d) || d <= 0)
            {
                return null;
            }
            beats = n / d;
        }
        else if (!ContentReader.TryNumber(text, out beats))
        {
            return null;
        }
        return beats > 0 && beats <= max ? beats : null;
    }

    // Triplets add up with rounding error, so "on a bar" allows a millionth of a beat.
    private static bool OnBar(double beat, int beatsPerBar)
    {
        double bars = beat / beatsPerBar;
        return Math.Abs(bars - Math.Round(bars)) < 1e-6;
    }

    private static string Next(string[] tokens, int bar)
    {
        for (int k = bar + 1; k < tokens.Length; k++)
        {
            if (tokens[k] != "|")
            {
                return tokens[k];
            }
        }
        return "the end";
    }

    private static string Format(double beats) => beats.ToString("0.###", CultureInfo.InvariantCulture);
}
