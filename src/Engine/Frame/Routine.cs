using System.Collections;
using System.Collections.Generic;
using Tami.Engine.Objects;

namespace Tami.Engine.Frame;

/// <summary>
/// A routine that runs across frames. It owns a stack of enumerators so nested routines resume
/// their caller without extra bookkeeping objects.
/// </summary>
public sealed class Routine : YieldInstruction
{
    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public bool IsFinished { get; internal set; }

    internal Behaviour? Owner { get; }

    internal List<IEnumerator> Stack { get; } = new(2);

    /// <summary>What the routine waits on: null for the next frame, otherwise an instruction.</summary>
    internal object? Waiting { get; set; }

    internal double WaitUntil { get; set; }

    internal int LastStepFrame { get; set; } = -1;
}
