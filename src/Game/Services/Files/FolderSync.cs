using System;
using System.Runtime.InteropServices;

namespace Tami.Game.Services.Files;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power cut. Only
/// POSIX systems need it; elsewhere the rename is durable once it returns.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            int handle = Open(folder, ReadOnly);
            if (handle < 0)
            {
                return;
            }
            try
            {
                _ = Fsync(handle);
            }
            finally
            {
                _ = Close(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself is complete; only the durability of its name is left to the system.
        }
    }

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int handle);
}
