namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset for horizontal, one for vertical.</summary>
public abstract class PositionalAsset<T> : SwapTableOf<bool, T>
{
    public T? horizontal;
    public T? vertical;

    /// <summary>The value for horizontal (true) or vertical (false).</summary>
    public override T? GetAsset(bool key) => key ? horizontal : vertical;
}
