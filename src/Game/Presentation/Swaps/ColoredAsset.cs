using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset per colour.</summary>
public abstract class ColoredAsset<T> : SwapTableOf<ColorType, T>
{
    public T? white;
    public T? red;
    public T? orange;
    public T? black;
    public T? blue;

    public override T? GetAsset(ColorType key) => key switch
    {
        ColorType.White => white,
        ColorType.Red => red,
        ColorType.Orange => orange,
        ColorType.Black => black,
        ColorType.Blue => blue,
        _ => default,
    };
}
