using System.Collections.Generic;

namespace Tami.Engine.Audio.Music;

/// <summary>A song read from a score file: its tempo and metre and the sections it is cut into.</summary>
public sealed record Score
{
    public string Name { get; init; } = string.Empty;

    /// <summary>Where it was read from, for messages.</summary>
    public string Source { get; init; } = string.Empty;

    public double Tempo { get; init; } = 120;

    public int BeatsPerBar { get; init; } = 4;

    /// <summary>The loudest sample of the loudest section is scaled to this level (dBFS); every section gets the same gain.</summary>
    public double PeakDb { get; init; } = -6;

    public IReadOnlyList<ScoreSection> Sections { get; init; } = System.Array.Empty<ScoreSection>();

    public double BeatSeconds => 60.0 / Tempo;

    /// <summary>Seconds per bar, computed from the bar's beat count directly.</summary>
    public double BarSeconds => BeatsPerBar * 60.0 / Tempo;

    /// <summary>Frames of <paramref name="bars"/> bars, rounded half up: the length of every clip of that many bars.</summary>
    public int BarFrames(int sampleRate, int bars) => (int)((BarSeconds * (double)(sampleRate * bars)) + 0.5);

    /// <summary>The frame a beat (counted from the section's start) falls on.</summary>
    public int BeatFrame(double beat, int sampleRate) => (int)((beat * BeatSeconds * sampleRate) + 0.5);

    public ScoreSection? Find(string section)
    {
        for (int i = 0; i < Sections.Count; i++)
        {
            if (Sections[i].Name == section)
            {
                return Sections[i];
            }
        }
        return null;
    }
}
