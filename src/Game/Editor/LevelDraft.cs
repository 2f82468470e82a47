using System;
using System.Collections.Immutable;
using System.Linq;

namespace Tami.Game.Editor;

/// <summary>
/// A board being edited, whole and immutable: every edit makes a new draft, so the history keeps
/// each state as it was and the checker can be handed one while editing goes on.
/// </summary>
public sealed class LevelDraft : IEquatable<LevelDraft>
{
    public const string DefaultChord = "chords/Pentatonic";

    public LevelDraft(int width, int height, ImmutableList<EditorPiece>? pieces = null)
    {
        Width = width;
        Height = height;
        Pieces = pieces ?? ImmutableList<EditorPiece>.Empty;
    }

    /// <summary>Cells across and up.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Where the board's lower-left corner is in the world, in whole cells: the game's grid has its
    /// cell centres on the half units, so a board is placed by whole cells. Resizing keeps it.
    /// </summary>
    public int OriginX { get; init; }

    public int OriginY { get; init; }

    /// <summary>The chord asset every block plays its notes from.</summary>
    public string Chord { get; init; } = DefaultChord;

    /// <summary>The music part the level plays; empty for the level's own by number.</summary>
    public string Music { get; init; } = string.Empty;

    public string Comment { get; init; } = string.Empty;

    public ImmutableList<EditorPiece> Pieces { get; init; }

    public float CenterX => OriginX + (Width / 2f);

    public float CenterY => OriginY + (Height / 2f);

    // Plain loops: the editor asks every frame while a piece is dragged, and a closure would be garbage each time.
    public EditorPiece? Find(string name)
    {
        foreach (EditorPiece p in Pieces)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }

    public EditorPiece? At(int x2, int y2)
    {
        EditorPiece? found = null;
        foreach (EditorPiece p in Pieces)
        {
            found = p.X2 == x2 && p.Y2 == y2 ? p : found;
        }
        return found;
    }

    public LevelDraft With(ImmutableList<EditorPiece> pieces) => Copy(pieces: pieces);

    public LevelDraft Resized(int width, int height) => Copy(width, height);

    public LevelDraft WithChord(string chord) => Copy(chord: chord);

    public LevelDraft WithMusic(string music) => Copy(music: music);

    public LevelDraft WithComment(string comment) => Copy(comment: comment);

    private LevelDraft Copy(int? width = null, int? height = null, ImmutableList<EditorPiece>? pieces = null, string? chord = null, string? music = null, string? comment = null) =>
        new(width ?? Width, height ?? Height, pieces ?? Pieces)
        {
            OriginX = OriginX,
            OriginY = OriginY,
            Chord = chord ?? Chord,
            Music = music ?? Music,
            Comment = comment ?? Comment,
        };

    public bool Equals(LevelDraft? other) =>
        ReferenceEquals(this, other) || other is not null && Width == other.Width && Height == other.Height && OriginX == other.OriginX && OriginY == other.OriginY
        && Chord == other.Chord && Music == other.Music && Pieces.SequenceEqual(other.Pieces);

    public override bool Equals(object? obj) => Equals(obj as LevelDraft);

    public override int GetHashCode() => HashCode.Combine(Width, Height, Pieces.Count, Chord);
}
