using System;
using Tami.Engine.Frame;

namespace Tami.Game.Rhythm;

/// <summary>Holds a routine until <see cref="clock"/> has reached <see cref="time"/>; a time in the past does not wait.</summary>
public sealed class WaitForClock<T> : CustomYieldInstruction where T : IComparable<T>
{
    public readonly IClock<T> clock;
    public readonly T time;

    public WaitForClock(IClock<T> clock, T time)
    {
        this.clock = clock;
        this.time = time;
    }

    public override bool KeepWaiting => clock.Clock.CompareTo(time) < 0;
}
