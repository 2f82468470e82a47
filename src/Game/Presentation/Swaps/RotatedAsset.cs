using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset per direction; combinations of directions and none yield nothing.</summary>
public abstract class RotatedAsset<T> : SwapTableOf<Direction, T>
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public T? up;
    public T? right;
    public T? down;
    public T? left;
#pragma warning restore IDE1006, CA1051

    public override T? GetAsset(Direction key) => key switch
    {
        Direction.Up => up,
        Direction.Right => right,
        Direction.Down => down,
        Direction.Left => left,
        _ => default,
    };
}
