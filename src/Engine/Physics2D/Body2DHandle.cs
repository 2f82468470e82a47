using System;

namespace Tami.Engine.Physics2D;

/// <summary>
/// A reference to a body of a <see cref="PhysicsWorld2D"/>. The id is unique for the life of the
/// world, so a handle to a destroyed body never aliases a newer one that reuses its slot.
/// </summary>
public readonly struct Body2DHandle : IEquatable<Body2DHandle>
{
    internal Body2DHandle(int slot, int id)
    {
        Slot = slot;
        Id = id;
    }

    /// <summary>The handle that refers to no body.</summary>
    public static Body2DHandle None => default;

    internal int Slot { get; }

    /// <summary>Creation number, starting at 1; 0 for <see cref="None"/>.</summary>
    public int Id { get; }

    public bool IsNone => Id == 0;

    public bool Equals(Body2DHandle other) => Id == other.Id && Slot == other.Slot;

    public override bool Equals(object? obj) => obj is Body2DHandle other && Equals(other);

    public override int GetHashCode() => Id;

    public override string ToString() => IsNone ? "Body(none)" : $"Body#{Id}";

    public static bool operator ==(Body2DHandle a, Body2DHandle b) => a.Equals(b);

    public static bool operator !=(Body2DHandle a, Body2DHandle b) => !a.Equals(b);
}
