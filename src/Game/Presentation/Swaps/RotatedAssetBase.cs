using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A table that puts the asset of a direction on an object.</summary>
public abstract class RotatedAssetBase : DataAsset
{
    public void SetDirection(GameObject gameObject, Direction direction) => ApplyDirection(gameObject, direction);

    protected abstract void ApplyDirection(GameObject gameObject, Direction direction);
}
