using System;
using Tami.Engine.Objects;

namespace Tami.Game.Audio;

/// <summary>An ordered list of note sounds; like pieces of a level play its notes by rank.</summary>
public sealed class Chord : DataAsset
{
    public Sound[] notes = Array.Empty<Sound>();
    public int currentIndex;

    public Sound? GetNote(int index) => notes.Length == 0 ? null : notes[((index % notes.Length) + notes.Length) % notes.Length];

    public Sound? GetNextNote()
    {
        if (notes.Length == 0)
        {
            return null;
        }
        Sound note = notes[currentIndex];
        currentIndex = (currentIndex + 1) % notes.Length;
        return note;
    }

    public void ResetIndex() => currentIndex = 0;
}
