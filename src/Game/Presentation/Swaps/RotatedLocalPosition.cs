using System.Numerics;
using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The local position of a direction; none gives the origin.</summary>
public sealed class RotatedLocalPosition : RotatedAsset<Vector3>
{
    protected override void ApplyDirection(GameObject gameObject, Direction direction) =>
        gameObject.Transform.LocalPosition = GetAsset(direction);
}
