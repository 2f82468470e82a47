using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset per colour.</summary>
public abstract class ColoredAsset<T> : ColoredAssetBase
{
    public T? white;
    public T? red;
    public T? orange;
    public T? black;

    public T? GetAsset(ColorType color) => color switch
    {
        ColorType.White => white,
        ColorType.Red => red,
        ColorType.Orange => orange,
        ColorType.Black => black,
        _ => default,
    };
}
