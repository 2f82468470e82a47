using System;

namespace Tami.Engine.Physics2D;

/// <summary>A pair of colliders that overlapped in a step, keyed by their creation numbers.</summary>
internal struct ContactPair2D : IComparable<ContactPair2D>
{
    /// <summary>Lower id in the high half, so key order is (first id, second id) order.</summary>
    public ulong key;
    public int slotA;
    public int slotB;
    public int epochA;
    public int epochB;

    public static ulong MakeKey(int lowId, int highId) => ((ulong)(uint)lowId << 32) | (uint)highId;

    public readonly int CompareTo(ContactPair2D other) => key.CompareTo(other.key);
}
