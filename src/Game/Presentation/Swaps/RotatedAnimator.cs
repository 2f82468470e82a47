using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The animation controller of a direction.</summary>
public sealed class RotatedAnimator : RotatedAsset<AnimatorController>
{
    protected override void ApplyDirection(GameObject gameObject, Direction direction)
    {
        Animator? target = gameObject.GetComponent<Animator>();
        if (target != null)
        {
            target.RuntimeAnimatorController = GetAsset(direction);
        }
    }
}
