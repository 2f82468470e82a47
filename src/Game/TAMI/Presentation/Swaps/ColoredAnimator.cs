using Engine;
using Engine.Animation;
using Structure;

namespace TAMI.Presentation.Swaps;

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
