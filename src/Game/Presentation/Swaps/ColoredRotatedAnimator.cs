using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The direction table of animation controllers for a colour.</summary>
public sealed class ColoredRotatedAnimator : ColoredAsset<RotatedAnimator>
{
    protected override void Write(GameObject gameObject, RotatedAnimator? value) =>
        SwapWrites.Set<RotatedSwap, RotatedAnimator?>(gameObject, value, static (r, t) => r.Animator = t);
}
