using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Game.Board;

namespace Tami.Game.Tools;

/// <summary>
/// The configuration of the pieces a player moves, read from the live board as one text: where
/// every character and slider stands, which way every turning piece faces, which emitters are on.
/// Balls in flight are not part of it; two boards with the same text are the same puzzle position.
/// </summary>
public static class BoardState
{
    /// <summary>Between the pieces' parts of the text.</summary>
    public const string SEPARATOR = " | ";

    public static string Read() => string.Join(SEPARATOR, Parts());

    /// <summary>One part a piece, in a fixed order: characters, sliders, turning pieces, emitters, each by name.</summary>
    public static List<string> Parts() => Entries().ConvertAll(e => e.Part);

    /// <summary>The pieces in the order of <see cref="Parts"/>, each with its part.</summary>
    public static List<(Component Piece, string Part)> Entries()
    {
        var entries = new List<(Component, string)>();
        foreach (Character character in BoardMoves.Sorted<Character>())
        {
            entries.Add((character, character.GameObject.Name + "@" + Cell(character.Transform.Position)));
        }
        foreach (Slider slider in BoardMoves.Sorted<Slider>())
        {
            entries.Add((slider, slider.GameObject.Name + "@" + Cell(slider.Transform.Position)));
        }
        foreach (RotatableBlock block in BoardMoves.Sorted<RotatableBlock>())
        {
            entries.Add((block, block.GameObject.Name + ":" + block.Faces));
        }
        foreach (Emitter emitter in BoardMoves.Sorted<Emitter>())
        {
            entries.Add((emitter, emitter.GameObject.Name + (emitter.Emitting ? ":on" : ":off")));
        }
        return entries;
    }

    /// <summary>The cell of a character's or slider's part ("Name@x,y"); null for other parts.</summary>
    public static Vector2? CellOf(string part)
    {
        int at = part.LastIndexOf('@');
        string[] xy = at < 0 ? [] : part[(at + 1)..].Split(',');
        return xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            ? new Vector2(x, y)
            : null;
    }

    /// <summary>True while a move is still under way: a slider on its way or a character in the hand.</summary>
    public static bool IsSettling()
    {
        if (Character.DraggedCharacter != null)
        {
            return true;
        }
        foreach (Slider slider in BoardMoves.Sorted<Slider>())
        {
            if (slider.IsSliding)
            {
                return true;
            }
        }
        return false;
    }

    // Pieces rest on cell centres or halves; rounding to halves hides the float noise of a slide.
    private static string Cell(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X * 2) / 2},{MathF.Round(p.Y * 2) / 2}");
}
