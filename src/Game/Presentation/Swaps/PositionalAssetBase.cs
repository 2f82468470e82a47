using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A table that puts the asset of an orientation (horizontal or vertical) on an object.</summary>
public abstract class PositionalAssetBase : DataAsset
{
    public void SetHorizontal(GameObject gameObject, bool horizontal) => ApplyHorizontal(gameObject, horizontal);

    protected abstract void ApplyHorizontal(GameObject gameObject, bool horizontal);
}
