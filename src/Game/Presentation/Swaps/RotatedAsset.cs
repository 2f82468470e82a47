using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset per direction; combinations of directions and none yield nothing.</summary>
public abstract class RotatedAsset<T> : RotatedAssetBase
{
    public T? up;
    public T? right;
    public T? down;
    public T? left;

    public T? GetAsset(Direction direction) => direction switch
    {
        Direction.Up => up,
        Direction.Right => right,
        Direction.Down => down,
        Direction.Left => left,
        _ => default,
    };
}
