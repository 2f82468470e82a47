using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The direction table of animation controllers for a colour.</summary>
public sealed class ColoredRotatedAnimator : ColoredAsset<RotatedAnimator>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        RotatedSwap? target = gameObject.GetComponent<RotatedSwap>();
        if (target != null)
        {
            target.Animator = GetAsset(color);
        }
    }
}
