using Tami.Engine.Objects;
using Tami.Game.Grid;
using Tami.Game.Presentation;

namespace Tami.Game.Board;

/// <summary>The colour setter the coloured pieces share: White keeps the colour, any other is stored and shown.</summary>
internal static class PieceColor
{
    public static void Set(Component piece, ref ColorType field, ColorType value)
    {
        if (value == ColorType.White)
        {
            return;
        }
        field = value;
        piece.GetComponent<AssetSwap>()?.SetColor(value);
    }
}
