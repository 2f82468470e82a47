using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// Fades its renderers out as their object leaves the board: fully drawn up to <see cref="inset"/>
/// inside the panel's edge, gone <see cref="fadeLength"/> further out, so what flies off the board
/// vanishes at its frame instead of crossing the backdrop. Sprites fade as a whole with the object;
/// ribbons point by point, so the part still on the board stays.
/// </summary>
public sealed class FadeOutsideBoard : Behaviour
{
    public SpriteRenderer?[] renderers = Array.Empty<SpriteRenderer?>();
    public TrailRenderer?[] trails = Array.Empty<TrailRenderer?>();
    public float inset = 0.3f;
    public float fadeLength = 0.3f;

    protected override void LateUpdate()
    {
        FittedBoard? board = FittedBoard.Current;
        EdgeFade? fade = board == null ? null : new EdgeFade(board.Rect, inset, fadeLength);
        var p = Transform.Position;
        float alpha = fade?.AlphaAt(new Vector2(p.X, p.Y)) ?? 1f;
        foreach (SpriteRenderer? r in renderers)
        {
            if (r != null && r.color.A != alpha)
            {
                r.color = r.color with { A = alpha };
            }
        }
        foreach (TrailRenderer? t in trails)
        {
            if (t != null)
            {
                t.fade = fade;
            }
        }
    }
}
