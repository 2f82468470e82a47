using System;
using System.Diagnostics;
using System.Threading;

namespace Tami.Engine.Diagnostics;

/// <summary>
/// A debug-build check that one side of a cross-thread structure is used by one thread: the first
/// thread to use the side owns it until the side is released (a device stopped, a mixer handed
/// over), so whoever owns the side decides, not a fixed thread. Release builds compile the calls away.
/// </summary>
internal struct ThreadAffinity
{
    private int _owner;

    /// <summary>Claims the side for the calling thread, or throws if another thread holds it.</summary>
    [Conditional("DEBUG")]
    public void Check(string side)
    {
        int me = Environment.CurrentManagedThreadId;
        int owner = Interlocked.CompareExchange(ref _owner, me, 0);
        if (owner != 0 && owner != me)
        {
            throw new InvalidOperationException($"{side} used from thread {me} while thread {owner} owns it");
        }
    }

    /// <summary>Frees the side for the next thread that uses it.</summary>
    [Conditional("DEBUG")]
    public void Release() => Volatile.Write(ref _owner, 0);
}
