using System;
using System.Globalization;

namespace Tami.Game.Support;

/// <summary>
/// The key of something scheduled at a clock: ordered by time, then by the scheduled object's hash,
/// so two objects at the same time stay apart while the same object twice compares equal.
/// </summary>
public readonly struct TimedObject : IComparable<TimedObject>, IEquatable<TimedObject>
{
    public readonly double time;
    public readonly int hash;

    public TimedObject(double time, object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        this.time = time;
        hash = obj.GetHashCode();
    }

    public int CompareTo(TimedObject other)
    {
        if (time != other.time)
        {
            return time < other.time ? -1 : 1;
        }
        return hash.CompareTo(other.hash);
    }

    public bool Equals(TimedObject other) => time.Equals(other.time) && hash == other.hash;

    public override bool Equals(object? obj) => obj is TimedObject other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(time, hash);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "TimedObject: t={0:f10} #{1}", time, hash);

    public static bool operator ==(TimedObject a, TimedObject b) => a.Equals(b);

    public static bool operator !=(TimedObject a, TimedObject b) => !a.Equals(b);

    public static bool operator <(TimedObject a, TimedObject b) => a.CompareTo(b) < 0;

    public static bool operator >(TimedObject a, TimedObject b) => a.CompareTo(b) > 0;

    public static bool operator <=(TimedObject a, TimedObject b) => a.CompareTo(b) <= 0;

    public static bool operator >=(TimedObject a, TimedObject b) => a.CompareTo(b) >= 0;
}
