using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// Fades its renderers out as their object leaves the board: fully drawn up to <see cref="inset"/>
/// inside the panel's edge, gone <see cref="fadeLength"/> further out, so what flies off the board
/// vanishes at its frame instead of crossing the backdrop.
/// </summary>
public sealed class FadeOutsideBoard : Behaviour
{
    public SpriteRenderer?[] renderers = Array.Empty<SpriteRenderer?>();
    public float inset = 0.3f;
    public float fadeLength = 0.3f;

    protected override void LateUpdate()
    {
        FittedBoard? board = FittedBoard.Current;
        float alpha = board == null ? 1f : Alpha(board.Rect);
        foreach (SpriteRenderer? r in renderers)
        {
            if (r != null && r.color.A != alpha)
            {
                r.color = r.color with { A = alpha };
            }
        }
    }

    private float Alpha(Rect board)
    {
        var p = Transform.Position;
        float dx = Math.Max(board.X + inset - p.X, p.X - (board.Max.X - inset));
        float dy = Math.Max(board.Y + inset - p.Y, p.Y - (board.Max.Y - inset));
        float outside = Math.Max(dx, dy);
        return outside <= 0f ? 1f : Math.Clamp(1f - (outside / Math.Max(fadeLength, 1e-4f)), 0f, 1f);
    }
}
