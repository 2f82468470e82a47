using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset per colour.</summary>
public abstract class ColoredAsset<T> : SwapTableOf<ColorType, T>
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public T? white;
    public T? red;
    public T? orange;
    public T? black;
#pragma warning restore IDE1006, CA1051

    public override T? GetAsset(ColorType key) => key switch
    {
        ColorType.White => white,
        ColorType.Red => red,
        ColorType.Orange => orange,
        ColorType.Black => black,
        _ => default,
    };
}
