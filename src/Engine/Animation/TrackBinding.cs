using System.Numerics;

namespace Tami.Engine.Animation;

/// <summary>
/// Where one animated value goes on one animator's objects. Tracks of different states that write the same
/// value share a binding, which is what lets a cross-fade blend them.
/// </summary>
internal abstract class TrackBinding
{
    /// <summary>Discrete values (flags, objects) switch to the destination at the start of a cross-fade instead of blending.</summary>
    public abstract bool Discrete { get; }

    public abstract void Apply(Vector4 value, object? obj);
}
