using Tami.Engine.Animation;
using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The animation controller of an orientation.</summary>
public sealed class PositionalAnimator : PositionalAsset<AnimatorController>
{
    protected override void Write(GameObject gameObject, AnimatorController? value) => SwapWrites.Controller(gameObject, value);
}
