namespace Tami.Game.Presentation.Swaps;

/// <summary>One asset for horizontal, one for vertical.</summary>
public abstract class PositionalAsset<T> : SwapTableOf<bool, T>
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public T? horizontal;
    public T? vertical;
#pragma warning restore IDE1006, CA1051

    /// <summary>The value for horizontal (true) or vertical (false).</summary>
    public override T? GetAsset(bool key) => key ? horizontal : vertical;
}
