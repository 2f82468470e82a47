using System.Collections.Generic;
using Tami.Engine.Objects;

namespace Tami.Game.Tests.Flow;

/// <summary>Records the authored calls it receives.</summary>
public sealed class ReceiverProbe : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Hit() => Calls.Add("hit");

    public void Flag(bool value) => Calls.Add($"flag {value}");
}
