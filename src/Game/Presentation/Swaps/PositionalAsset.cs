namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset for horizontal, one for vertical.</summary>
public abstract class PositionalAsset<T> : PositionalAssetBase
{
    public T? horizontal;
    public T? vertical;

    public T? GetAsset(bool isHorizontal) => isHorizontal ? horizontal : vertical;
}
