using System.Numerics;
using Tami.Engine.Frame;

namespace Tami.Engine.Rendering;

/// <summary>
/// The size of the screen in pixels and the part of it not covered by notches and rounded corners,
/// reported by the host. Pixel coordinates here have their origin at the bottom left, as the layout
/// rectangles use them; pointer positions use the top left (see <see cref="Camera"/>).
/// </summary>
public static class Screen
{
    /// <summary><see cref="SleepTimeout"/>: the screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/>: the device's own setting.</summary>
    public const int SystemSetting = -2;

    private static Rect? _safeArea;
    private static Rect? _reportedSafeArea;
    private static Vector2 _reportedSize = new(1280, 720);

    public static int Width => (int)Camera.ScreenSize.X;

    public static int Height => (int)Camera.ScreenSize.Y;

    /// <summary>The safe area; the whole screen unless the host reported a smaller one.</summary>
    public static Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Camera.ScreenSize.X, Camera.ScreenSize.Y);
        set => _safeArea = value;
    }

    public static bool FullScreen { get; set; }

    /// <summary>Where the display modes are asked for; the host installs its window's.</summary>
    public static IDisplay Display { get; set; } = new HeadlessDisplay();

    /// <summary>Pixels per inch, or 0 when the host does not know.</summary>
    public static float Dpi { get; set; }

    /// <summary><see cref="NeverSleep"/> or <see cref="SystemSetting"/>; kept as the application's sleep permission.</summary>
    public static int SleepTimeout
    {
        get => Application.ScreenSleepAllowed ? SystemSetting : NeverSleep;
        set => Application.ScreenSleepAllowed = value != NeverSleep;
    }

    /// <summary>Called by the host when the window changes size.</summary>
    public static void Report(Vector2 size, Rect? safeArea = null)
    {
        _reportedSize = size;
        _reportedSafeArea = safeArea;
        Camera.ScreenSize = size;
        _safeArea = safeArea;
    }

    /// <summary>Back to what the host last reported, undoing sizes that tests set by hand.</summary>
    internal static void ResetToReported()
    {
        Camera.ScreenSize = _reportedSize;
        _safeArea = _reportedSafeArea;
    }
}
