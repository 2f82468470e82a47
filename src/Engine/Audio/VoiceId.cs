using System;

namespace Tami.Engine.Audio;

/// <summary>
/// Names one playing voice of an <see cref="AudioEngine"/>. A slot is reused once its voice ends;
/// the generation tells a stale id from the voice that now owns the slot.
/// </summary>
public readonly struct VoiceId : IEquatable<VoiceId>
{
    internal VoiceId(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    public static VoiceId None => default;

    internal int Slot { get; }

    /// <summary>Starts at 1, so the default id is none.</summary>
    internal int Generation { get; }

    public bool IsNone => Generation == 0;

    public bool Equals(VoiceId other) => Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is VoiceId other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(VoiceId a, VoiceId b) => a.Equals(b);

    public static bool operator !=(VoiceId a, VoiceId b) => !a.Equals(b);

    public override string ToString() => IsNone ? "voice none" : $"voice {Slot}#{Generation}";
}
