using System;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Engine.Frame;

/// <summary>
/// What the game may ask of the application: data folder, platform, language, focus and pause
/// notifications, quitting and opening a web page.
/// </summary>
public static class Application
{
    private static string? _persistentDataPath;

    public static event Action<bool>? FocusChanged;

    public static event Action<bool>? PauseChanged;

    public static event Action? Quitting;

    /// <summary>The player asked to close the application (the window's close button); the game answers, by default by quitting.</summary>
    public static event Action? CloseRequested;

    /// <summary>Raised when a web page should open; the host may replace how that is done (tests record it).</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    /// <summary>The name of the application's own folder among the user's data folders; the host gives it.</summary>
    public static string? DataFolderName { get; set; }

    /// <summary>
    /// The folder for saved files: <see cref="DataFolderName"/> in $XDG_DATA_HOME, else in
    /// ~/.local/share, unless the host sets the whole path (null goes back to that default).
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultDataPath();
        set => _persistentDataPath = value;
    }

    public static RuntimePlatform Platform { get; set; } = DetectPlatform();

    public static SystemLanguage SystemLanguage { get; set; } = DetectLanguage(CultureInfo.CurrentUICulture);

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool IsQuitRequested { get; private set; }

    public static bool IsEditor => false;

    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Whether the screen may dim while the game runs (a host hint).</summary>
    public static bool ScreenSleepAllowed { get; set; } = true;

    public static void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }
        IsQuitRequested = true;
        Quitting?.Invoke();
        BroadcastLive(static b => b.OnApplicationQuit());
    }

    /// <summary>The host reports a request to close; without a listener the application quits at once.</summary>
    public static void RequestClose()
    {
        if (CloseRequested is null)
        {
            Quit();
            return;
        }
        CloseRequested.Invoke();
    }

    /// <summary>Opens an http(s) page in the system browser without a shell; other schemes are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"Refusing to open '{url}': only http and https pages are opened");
            return false;
        }
        if (UrlOpener is not null)
        {
            return UrlOpener(uri.AbsoluteUri);
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>The host reports focus changes here; live behaviours hear them.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
        {
            return;
        }
        IsFocused = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        BroadcastLive(b => b.OnApplicationFocus(hasFocus));
    }

    /// <summary>The host reports that the platform paused or resumed the application.</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
        BroadcastLive(b => b.OnApplicationPause(paused));
    }

    public static SystemLanguage DetectLanguage(CultureInfo culture)
    {
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase) ||
                               name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                               name.EndsWith("HK", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "nl" => SystemLanguage.Dutch,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "tr" => SystemLanguage.Turkish,
            "el" => SystemLanguage.Greek,
            "pl" => SystemLanguage.Polish,
            "sv" => SystemLanguage.Swedish,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "da" => SystemLanguage.Danish,
            "fi" => SystemLanguage.Finnish,
            "cs" => SystemLanguage.Czech,
            "hu" => SystemLanguage.Hungarian,
            "uk" => SystemLanguage.Ukrainian,
            "ar" => SystemLanguage.Arabic,
            "he" => SystemLanguage.Hebrew,
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    internal static void ResetState()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitRequested = false;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        CloseRequested = null;
    }

    private static void BroadcastLive(Action<Behaviour> call)
    {
        foreach (Behaviour b in Runtime.FindObjectsOfType<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                Runtime.Guard(b, call);
            }
        }
    }

    private static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (string.IsNullOrEmpty(DataFolderName))
        {
            throw new InvalidOperationException("The host has named no data folder: set Application.DataFolderName or Application.PersistentDataPath");
        }
        return Path.Combine(root, DataFolderName);
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return RuntimePlatform.WindowsPlayer;
        }
        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }
}
