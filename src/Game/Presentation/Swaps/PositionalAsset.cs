namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset for horizontal, one for vertical.</summary>
public abstract class PositionalAsset<T> : PositionalAssetBase
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public T? horizontal;
    public T? vertical;
#pragma warning restore IDE1006, CA1051

    public T? GetAsset(bool isHorizontal) => isHorizontal ? horizontal : vertical;
}
