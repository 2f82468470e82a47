using System;
using System.Numerics;

namespace Tami.Game.Editor;

/// <summary>
/// The editor's board in the world: its lower-left corner at the origin, one unit a cell, and the
/// half-cell point the pointer is nearest for each kind of slot.
/// </summary>
public static class EditorGrid
{
    public static Vector3 World(int x2, int y2, float z = 0f) => new(x2 / 2f, y2 / 2f, z);

    public static (int X2, int Y2) Snap(PieceKind kind, int facing, Vector2 world)
    {
        int cellX = 2 * (int)MathF.Floor(world.X) + 1;
        int cellY = 2 * (int)MathF.Floor(world.Y) + 1;
        int lineX = 2 * (int)MathF.Round(world.X);
        int lineY = 2 * (int)MathF.Round(world.Y);
        if (PieceSlots.OnCell(kind))
        {
            return (cellX, cellY);
        }
        if (kind == PieceKind.Separator)
        {
            return facing == 1 ? (cellX, lineY) : (lineX, cellY);
        }
        // Emitters and goals take whichever edge is nearer: a vertical one or a horizontal one.
        float toVertical = MathF.Abs(world.X - (lineX / 2f));
        float toHorizontal = MathF.Abs(world.Y - (lineY / 2f));
        return toVertical <= toHorizontal ? (lineX, cellY) : (cellX, lineY);
    }

    /// <summary>The piece nearest the point within half a cell, or null.</summary>
    public static EditorPiece? PieceAt(LevelDraft draft, Vector2 world)
    {
        EditorPiece? best = null;
        float nearest = 0.45f;
        // Later pieces are drawn on top, so on a tie they are the ones taken.
        foreach (EditorPiece piece in draft.Pieces)
        {
            float d = Vector2.Distance(world, new Vector2(piece.X2 / 2f, piece.Y2 / 2f));
            if (d <= nearest)
            {
                nearest = d;
                best = piece;
            }
        }
        return best;
    }
}
