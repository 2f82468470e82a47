using System.Collections;

namespace Tami.Engine.Frame;

/// <summary>
/// A wait condition polled once per frame by the routine runner; the routine resumes in the first
/// frame in which <see cref="keepWaiting"/> reads false.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
#pragma warning disable IDE1006 // the name is part of the contract game code implements
    public abstract bool keepWaiting { get; }
#pragma warning restore IDE1006

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset()
    {
    }
}
