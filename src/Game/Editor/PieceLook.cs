using Tami.Game.Grid;

namespace Tami.Game.Editor;

/// <summary>Which of the game's sprites shows a piece in the editor, and at what turn.</summary>
public static class PieceLook
{
    private static readonly string[] Diagonals = ["ne", "se", "sw", "nw"];
    private static readonly string[] Sides = ["up", "right", "down", "left"];

    public static string Sprite(PieceKind kind, int facing, ColorType color)
    {
        string c = color.ToString().ToLowerInvariant();
        return kind switch
        {
            PieceKind.Emitter => $"emitter_{c}_up_idle",
            PieceKind.Block => "block",
            PieceKind.HalfBlock => "block_half_" + Diagonals[facing & 3],
            PieceKind.QuarterBlock => "block_quarter_" + Sides[facing & 3],
            PieceKind.Separator => $"separator_{c}_{(facing == 1 ? "h" : "v")}",
            PieceKind.Portal => "portal_" + Diagonals[facing & 3],
            PieceKind.Goal => $"goal_{c}_dark",
            PieceKind.Character => "character_" + c,
            PieceKind.Spot => "spot",
            _ => facing == 1 ? "slider_h" : "slider_v",
        };
    }

    /// <summary>Degrees the sprite is turned by: an emitter's one sprite points up and is turned to its diagonal.</summary>
    public static float Rotation(PieceKind kind, int facing) => kind == PieceKind.Emitter ? -45f - (90f * (facing & 3)) : 0f;
}
