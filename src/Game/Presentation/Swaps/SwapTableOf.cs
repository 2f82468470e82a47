using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A table of values: looks up the key's value, then writes it through the one writer of its kind.</summary>
public abstract class SwapTableOf<TKey, TValue> : SwapTable<TKey>
{
    public abstract TValue? GetAsset(TKey key);

    public sealed override void Apply(GameObject gameObject, TKey key) => Write(gameObject, GetAsset(key));

    /// <summary>Writes a value, or its absence, on the object; a missing target component is no fault.</summary>
    protected abstract void Write(GameObject gameObject, TValue? value);
}
