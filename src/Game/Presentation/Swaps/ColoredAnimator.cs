using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The animation controller of a colour.</summary>
public sealed class ColoredAnimator : ColoredAsset<AnimatorController>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        Animator? target = gameObject.GetComponent<Animator>();
        if (target != null)
        {
            target.RuntimeAnimatorController = GetAsset(color);
        }
    }
}
