using System.Collections;

namespace Tami.Engine.Frame;

/// <summary>
/// A wait condition polled once per frame by the routine runner; the routine resumes in the first
/// frame in which <see cref="KeepWaiting"/> reads false.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool KeepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => KeepWaiting;

    public virtual void Reset()
    {
    }
}
