using Tami.Game.Grid;

namespace Tami.Game.Editor;

/// <summary>Which of the game's sprites shows a piece in the editor.</summary>
public static class PieceLook
{
    private static readonly string[] Diagonals = ["ne", "se", "sw", "nw"];
    private static readonly string[] Sides = ["up", "right", "down", "left"];

    public static string Sprite(PieceKind kind, int facing, ColorType color)
    {
        string c = color.ToString().ToLowerInvariant();
        return kind switch
        {
            // An emitter's sprite is named by the side its diagonal leans to: NE up, SE right, and on.
            PieceKind.Emitter => $"emitter_{c}_{Sides[facing & 3]}_idle",
            PieceKind.Block => "block",
            // Every half and quarter block on a board turns when tapped, and shows it.
            PieceKind.HalfBlock => "block_half_" + Diagonals[facing & 3] + "_rot",
            PieceKind.QuarterBlock => "block_quarter_" + Sides[facing & 3] + "_rot",
            PieceKind.Separator => $"separator_{c}_{(facing == 1 ? "h" : "v")}",
            PieceKind.Portal => "portal_" + Diagonals[facing & 3],
            PieceKind.Goal => $"goal_{c}_dark",
            PieceKind.Character => "character_" + c,
            PieceKind.Spot => "spot",
            _ => facing == 1 ? "slider_h" : "slider_v",
        };
    }
}
