using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A table that puts the asset of a colour on an object.</summary>
public abstract class ColoredAssetBase : DataAsset
{
    public void SetColor(GameObject gameObject, ColorType color) => ApplyColor(gameObject, color);

    protected abstract void ApplyColor(GameObject gameObject, ColorType color);
}
