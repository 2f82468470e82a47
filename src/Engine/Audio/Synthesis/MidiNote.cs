using System;
using System.Globalization;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>MIDI note numbers, their frequencies and names ("C4" is 60, "A4" is 69 at 440 Hz).</summary>
public static class MidiNote
{
    private static readonly int[] Steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static double Frequency(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Reads a number ("64") or a name with optional sharp or flat ("E4", "F#3", "Bb5").</summary>
    public static bool TryParse(string text, out int note)
    {
        note = 0;
        text = text.Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out note))
        {
            return note is >= 0 and <= 127;
        }
        if (text.Length < 2)
        {
            return false;
        }
        int letter = char.ToUpperInvariant(text[0]) - 'A';
        if (letter is < 0 or > 6)
        {
            return false;
        }
        int at = 1;
        int shift = 0;
        if (text[at] == '#')
        {
            shift = 1;
            at++;
        }
        else if (text[at] == 'b')
        {
            shift = -1;
            at++;
        }
        if (!int.TryParse(text.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            return false;
        }
        note = (octave + 1) * 12 + Steps[letter] + shift;
        return note is >= 0 and <= 127;
    }
}
