using Tami.Engine.Animation;
using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The animation controller of an orientation.</summary>
public sealed class PositionalAnimator : PositionalAsset<AnimatorController>
{
    protected override void ApplyHorizontal(GameObject gameObject, bool horizontal)
    {
        Animator? target = gameObject.GetComponent<Animator>();
        if (target != null)
        {
            target.RuntimeAnimatorController = GetAsset(horizontal);
        }
    }
}
