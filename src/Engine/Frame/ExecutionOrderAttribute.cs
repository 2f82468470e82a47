using System;

namespace Tami.Engine.Frame;

/// <summary>Orders a behaviour's per-frame calls against others: lower runs first, then creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}
