using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A table that puts the value of a key (a colour, a direction, an orientation) on an object.</summary>
public abstract class SwapTable<TKey> : DataAsset
{
    public abstract void Apply(GameObject gameObject, TKey key);
}
