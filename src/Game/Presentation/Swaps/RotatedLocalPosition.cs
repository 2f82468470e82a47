using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The local position of a direction; none gives the origin.</summary>
public sealed class RotatedLocalPosition : RotatedAsset<Vector3>
{
    protected override void Write(GameObject gameObject, Vector3 value) => gameObject.Transform.LocalPosition = value;
}
