using Tami.Engine.Animation;
using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The animation controller of a colour.</summary>
public sealed class ColoredAnimator : ColoredAsset<AnimatorController>
{
    protected override void Write(GameObject gameObject, AnimatorController? value) => SwapWrites.Controller(gameObject, value);
}
