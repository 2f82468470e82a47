using System;

namespace Tami.Engine.Physics2D;

/// <summary>A pair of colliders that overlapped in a step, keyed by their creation numbers.</summary>
internal struct ContactPair2D : IComparable<ContactPair2D>
{
    /// <summary>Lower id in the high half, so key order is (first id, second id) order.</summary>
    public ulong Key;
    public int SlotA;
    public int SlotB;
    public int EpochA;
    public int EpochB;

    public static ulong MakeKey(int lowId, int highId) => ((ulong)(uint)lowId << 32) | (uint)highId;

    public readonly int CompareTo(ContactPair2D other) => Key.CompareTo(other.Key);
}
