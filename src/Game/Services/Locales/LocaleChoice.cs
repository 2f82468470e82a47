using System;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Services.Locales;

/// <summary>
/// The language the player chose in the menu, else the one of the <see cref="device"/> locale. A
/// language given on the command line wins over both for the run. Text labels listen to
/// <see cref="Changed"/> and show a new choice at once.
/// </summary>
public sealed class LocaleChoice : Locale
{
    public SerializedLocale device = new();

    /// <summary>The player's choice for the whole run (one game, one language), or null for the device's.</summary>
    public static Language? Chosen { get; private set; }

    /// <summary>The command line's language for this run; never saved.</summary>
    public static Language? Forced { get; private set; }

    /// <summary>Raised on the main thread after the language shown has changed.</summary>
    public static event Action? Changed;

    public override Language GetLanguage() => Forced ?? Chosen ?? device.Service?.GetLanguage() ?? LocaleNative.FALLBACK_LANGUAGE;

    /// <summary>Applies the player's choice (null: follow the device) and tells the labels; from then on it wins over the command line's.</summary>
    public static void Choose(Language? language)
    {
        if (language is Language l && !Enum.IsDefined(l))
        {
            EngineLog.Warning($"Language {(int)l} is not one of the game's; the desktop's is used");
            language = null;
        }
        if (language == Chosen && Forced is null)
        {
            return;
        }
        Chosen = language;
        Forced = null;
        Changed?.Invoke();
    }

    /// <summary>The saved choice at start; a language forced for the run stays in front of it.</summary>
    public static void Restore(Language? saved)
    {
        if (saved == Chosen)
        {
            return;
        }
        Chosen = saved;
        Changed?.Invoke();
    }

    public static void Force(Language? language)
    {
        Forced = language;
        Changed?.Invoke();
    }

    /// <summary>Back to the device's language with no listeners (tests).</summary>
    internal static void Reset()
    {
        Chosen = null;
        Forced = null;
        Changed = null;
    }
}
