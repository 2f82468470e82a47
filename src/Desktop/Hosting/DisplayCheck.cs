using System;

namespace Tami.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. Without a display server the windowing library falls
/// back to an invisible surface and the game would run unseen, so that case is refused up front.
/// </summary>
internal static class DisplayCheck
{
    public const string Hint = "run it from a desktop session, under xvfb-run, or with --headless";

    /// <summary>Why no window can open, or null. An explicit video driver choice is left to the user.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER")))
        {
            return null;
        }
        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? $"no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); {Hint}"
            : null;
    }
}
