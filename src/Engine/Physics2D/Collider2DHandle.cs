using System;

namespace Tami.Engine.Physics2D;

/// <summary>
/// A reference to a collider of a <see cref="PhysicsWorld2D"/>. The id is unique for the life of the
/// world, so a handle to a destroyed collider never aliases a newer one that reuses its slot.
/// </summary>
public readonly struct Collider2DHandle : IEquatable<Collider2DHandle>
{
    internal Collider2DHandle(int slot, int id)
    {
        Slot = slot;
        Id = id;
    }

    /// <summary>The handle that refers to no collider.</summary>
    public static Collider2DHandle None => default;

    internal int Slot { get; }

    /// <summary>Creation number, starting at 1; 0 for <see cref="None"/>.</summary>
    public int Id { get; }

    public bool IsNone => Id == 0;

    public bool Equals(Collider2DHandle other) => Id == other.Id && Slot == other.Slot;

    public override bool Equals(object? obj) => obj is Collider2DHandle other && Equals(other);

    public override int GetHashCode() => Id;

    public override string ToString() => IsNone ? "Collider(none)" : $"Collider#{Id}";

    public static bool operator ==(Collider2DHandle a, Collider2DHandle b) => a.Equals(b);

    public static bool operator !=(Collider2DHandle a, Collider2DHandle b) => !a.Equals(b);
}
