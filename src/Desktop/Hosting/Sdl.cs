using System;
using System.Runtime.InteropServices;

namespace Tami.Desktop.Hosting;

/// <summary>The few SDL2 entry points the window needs beyond what MonoGame offers (libSDL2 from MonoGame's package).</summary>
internal static unsafe partial class Sdl
{
    private const string Library = "libSDL2-2.0.so.0";

    /// <summary>The refresh rate in Hz of the display showing <paramref name="window"/>, or 0 when unknown.</summary>
    public static int RefreshRate(IntPtr window)
    {
        try
        {
            int display = SDL_GetWindowDisplayIndex(window);
            return display >= 0 && SDL_GetCurrentDisplayMode(display, out DisplayMode mode) == 0 ? mode.refreshRate : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
        catch (EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Calls <paramref name="watch"/> for every event as it is queued, on the thread pumping them.</summary>
    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> watch, IntPtr userData);

    [LibraryImport(Library)]
    private static partial int SDL_GetWindowDisplayIndex(IntPtr window);

    [LibraryImport(Library)]
    private static partial int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint format;
        public int width;
        public int height;
        public int refreshRate;
        public IntPtr driverData;
    }
}
