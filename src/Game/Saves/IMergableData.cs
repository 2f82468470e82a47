namespace Tami.Game.Saves;

/// <summary>A record that can take over what another copy of it knows.</summary>
public interface IMergableData<in T>
{
    /// <summary>Merges <paramref name="data"/> into this copy; true when this copy changed.</summary>
    bool Merge(T data);
}
