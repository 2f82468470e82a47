using System;

namespace Tami.Engine.Frame;

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition;
    }

    public override bool KeepWaiting => _condition();
}
