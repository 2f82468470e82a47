using System;
using System.Runtime.InteropServices;

namespace Tami.Desktop.Hosting;

/// <summary>
/// The C library's allocator, told to take every large block straight from the system. Its default
/// threshold rises to the size of each large block freed, after which blocks of that size come from
/// its heap and stay with the process when freed; rendering the music frees tens of megabytes of
/// notes a score, which then stayed resident.
/// </summary>
internal static partial class NativeHeap
{
    private const string Library = "libc";
    private const int MmapThreshold = -3;
    private const int LargeBlockBytes = 128 * 1024;

    /// <summary>Large blocks are mapped and given back when freed (on glibc; elsewhere nothing changes).</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = mallopt(MmapThreshold, LargeBlockBytes);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport(Library)]
    private static partial int mallopt(int parameter, int value);
}
