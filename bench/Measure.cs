using System;
using System.Diagnostics;

namespace Tami.Bench;

/// <summary>Times a block and counts the bytes it allocated on this thread.</summary>
public static class Measure
{
    public static (double MicrosecondsPerCall, double BytesPerCall) PerCall(int calls, Action<int> body)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < calls; i++)
        {
            body(i);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / calls, (double)bytes / calls);
    }
}
