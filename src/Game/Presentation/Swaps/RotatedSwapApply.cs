using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>Passes a direction to the object's rotated swap, which looks up both current values.</summary>
public sealed class RotatedSwapApply : SwapTable<Direction>
{
    public override void Apply(GameObject gameObject, Direction key) => gameObject.GetComponent<RotatedSwap>()?.ApplyDirection(key);
}
