using Tami.Engine.Animation;
using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The animation controller of a direction.</summary>
public sealed class RotatedAnimator : RotatedAsset<AnimatorController>
{
    protected override void Write(GameObject gameObject, AnimatorController? value) => SwapWrites.Controller(gameObject, value);
}
