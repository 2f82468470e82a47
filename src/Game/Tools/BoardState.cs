using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tami.Game.Board;

namespace Tami.Game.Tools;

/// <summary>
/// The configuration of the pieces a player moves, read from the live board as one text: where
/// every character and slider stands, which way every turning piece faces, which emitters are on.
/// Balls in flight are not part of it; two boards with the same text are the same puzzle position.
/// </summary>
public static class BoardState
{
    public static string Read()
    {
        var parts = new List<string>();
        foreach (Character character in BoardMoves.Sorted<Character>())
        {
            parts.Add(character.GameObject.Name + "@" + Cell(character.Transform.Position));
        }
        foreach (Slider slider in BoardMoves.Sorted<Slider>())
        {
            parts.Add(slider.GameObject.Name + "@" + Cell(slider.Transform.Position));
        }
        foreach (RotatableBlock block in BoardMoves.Sorted<RotatableBlock>())
        {
            parts.Add(block.GameObject.Name + ":" + block.Faces);
        }
        foreach (Emitter emitter in BoardMoves.Sorted<Emitter>())
        {
            parts.Add(emitter.GameObject.Name + (emitter.Emitting ? ":on" : ":off"));
        }
        return string.Join(" | ", parts);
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
