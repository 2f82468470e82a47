using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Scenes;
using Tami.Game.Music;

namespace Tami.Game.Editor;

/// <summary>The chords and music parts a board may take, as the content has them.</summary>
public static class EditorChoices
{
    /// <summary>The chord assets under content/chords, and the parts the levels' music plays (none first).</summary>
    public static (string[] Chords, string[] Music) Read()
    {
        var chords = new List<string> { LevelDraft.DefaultChord };
        if (SceneManager.Source is ContentLoader loader && Directory.Exists(Path.Combine(loader.Root, "chords")))
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(loader.Root, "chords"), "*.yaml"))
            {
                string chord = "chords/" + Path.GetFileNameWithoutExtension(file);
                if (!chords.Contains(chord))
                {
                    chords.Add(chord);
                }
            }
        }
        chords.Sort(1, chords.Count - 1, StringComparer.Ordinal);
        var music = new List<string> { string.Empty };
        // The title's part opens the game; every other part a level plays is a choice.
        MusicPartNamed?[] parts = MusicManager.Instance?.levelMusic ?? [];
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i] is MusicPartNamed part && part.partName.Length > 0 && !music.Contains(part.partName))
            {
                music.Add(part.partName);
            }
        }
        return (chords.ToArray(), music.ToArray());
    }
}
