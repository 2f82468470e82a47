using System;
using System.Numerics;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// How far the controls in the screen's top left and top right corners reach: in from their side
/// edge (x) and down from the top edge (y), as fractions of the screen's height, which keeps them
/// the same in world units for any width.
/// </summary>
public readonly record struct CornerReach(Vector2 Left, Vector2 Right)
{
    /// <summary>
    /// How far below the top edge, in screen heights, something reaching <paramref name="halfWidth"/>
    /// either side of the screen's centre must stay, on a screen of <paramref name="aspect"/> showing
    /// <paramref name="size"/> above and below its centre: the deepest corner it reaches under.
    /// </summary>
    public float Depth(float halfWidth, float size, float aspect)
    {
        float edge = size * aspect;
        float left = halfWidth > edge - (2f * size * Left.X) ? Left.Y : 0f;
        float right = halfWidth > edge - (2f * size * Right.X) ? Right.Y : 0f;
        // Never more than a third of the screen, so the fit always has a solution.
        return Math.Clamp(Math.Max(left, right), 0f, 1f / 3f);
    }
}
