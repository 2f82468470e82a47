using System.Runtime.InteropServices;

namespace Tami.Engine.Audio;

/// <summary>A long alone on its cache line, for counters two threads write.</summary>
[StructLayout(LayoutKind.Explicit, Size = 128)]
internal struct CacheLinePadded
{
    [FieldOffset(64)]
    public long value;
}
