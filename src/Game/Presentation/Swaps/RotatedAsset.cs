using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset per direction; combinations of directions and none yield nothing.</summary>
public abstract class RotatedAsset<T> : SwapTableOf<Direction, T>
{
    public T? up;
    public T? right;
    public T? down;
    public T? left;

    public override T? GetAsset(Direction key) => key switch
    {
        Direction.Up => up,
        Direction.Right => right,
        Direction.Down => down,
        Direction.Left => left,
        _ => default,
    };
}
