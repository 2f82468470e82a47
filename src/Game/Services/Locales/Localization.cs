using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Services.Locales;

/// <summary>
/// The translation table: an authored text is the key of its entry, and each entry holds one text
/// per language. Per language a font and a size factor. A language whose font cannot draw all of
/// its texts is not shown: its texts are replaced by <see cref="LocaleNative.FALLBACK_LANGUAGE"/>'s,
/// with a warning that names the entry and the character, so the player never sees an empty box.
/// </summary>
public sealed partial class Localization : DataAsset
{
    public Entry[] database = Array.Empty<Entry>();
    public FontMapping fontMapping = new();

    private Dictionary<string, int>? _index;
    private readonly Dictionary<Language, bool> _drawable = new();

    /// <summary>The game's table, the one loaded last; code-built texts are translated through it.</summary>
    public static Localization? Instance { get; private set; }

    /// <summary>The language whose texts and font are shown now.</summary>
    public Language ShownLanguage
    {
        get
        {
            Language asked = Locator.Locale?.GetLanguage() ?? LocaleNative.FALLBACK_LANGUAGE;
            return Drawable(asked) ? asked : LocaleNative.FALLBACK_LANGUAGE;
        }
    }

    /// <summary>The text for <paramref name="id"/> in the shown language; the key itself when it has none.</summary>
    public string Localize(string id)
    {
        _index ??= BuildIndex();
        if (!_index.TryGetValue(id, out int i))
        {
            return id;
        }
        string text = database[i].GetLocalization(id, ShownLanguage);
        return text.Length == 0 ? id : text;
    }

    public FontOverride GetFontOverride() => fontMapping.Get(ShownLanguage);

    /// <summary>Translated through the game's table, or the text itself before there is one.</summary>
    public static string Translate(string id) => Instance?.Localize(id) ?? id;

    /// <summary>
    /// A translated format filled with <paramref name="args"/> ({0}, {1} …); a translation whose
    /// placeholders do not fit falls back to the key's own format rather than failing.
    /// </summary>
    [SuppressMessage("Performance", "CA1863", Justification = "The format is the translation of the moment; texts are composed when shown, not per frame.")]
    public static string Format(string key, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Translate(key), args);
        }
        catch (FormatException)
        {
            EngineLog.Warning($"The translation of '{key}' does not fit its placeholders; the untranslated text is shown");
            return string.Format(CultureInfo.InvariantCulture, key, args);
        }
    }

    /// <summary>Whether the font of <paramref name="language"/> draws every character of its texts (asked of the host once per language).</summary>
    public bool Drawable(Language language)
    {
        if (TextLabel.MissingGlyph is null || !Enum.IsDefined(language))
        {
            return true;
        }
        if (!_drawable.TryGetValue(language, out bool drawable))
        {
            drawable = CheckFont(language);
            _drawable[language] = drawable;
        }
        return drawable;
    }

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private bool CheckFont(Language language)
    {
        string font = fontMapping.Get(language).font;
        foreach (Entry entry in database)
        {
            string text = entry.GetLocalization(entry.id, language);
            int missing = text.Length == 0 ? -1 : TextLabel.MissingGlyph!(font, text);
            if (missing >= 0)
            {
                string family = font.Length == 0 ? "the default font" : $"'{font}'";
                EngineLog.Warning(
                    $"{AssetPath}.yaml: {family} cannot draw '{text[missing]}' (U+{char.ConvertToUtf32(text, missing):X4}) of the {language} text of '{entry.id}'; {LocaleNative.FALLBACK_LANGUAGE} is shown instead");
                return false;
            }
        }
        return true;
    }

    // The first entry of a key wins, as a search from the top would find it.
    private Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(database.Length, StringComparer.Ordinal);
        for (int i = 0; i < database.Length; i++)
        {
            index.TryAdd(database[i].id ?? string.Empty, i);
        }
        return index;
    }
}
