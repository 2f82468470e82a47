using System.Collections.Generic;
using Tami.Engine.Frame;

namespace Tami.Game.Services.Locales;

/// <summary>The desktop's language, mapped to one of the game's; any other gives <see cref="FALLBACK_LANGUAGE"/>.</summary>
public sealed class LocaleNative : Locale
{
    public const Language FALLBACK_LANGUAGE = Language.en_US;

    // The desktop names a language, not a region, so each maps to its main variant. Korean is
    // mapped too: the game carries a Korean translation, and a Korean desktop should get it.
    public static readonly IReadOnlyDictionary<SystemLanguage, Language> LanguageMap = new Dictionary<SystemLanguage, Language>
    {
        [SystemLanguage.Chinese] = Language.zh_HS,
        [SystemLanguage.Dutch] = Language.nl_NL,
        [SystemLanguage.English] = Language.en_US,
        [SystemLanguage.French] = Language.fr_FR,
        [SystemLanguage.German] = Language.de_DE,
        [SystemLanguage.Italian] = Language.it_IT,
        [SystemLanguage.Japanese] = Language.ja_JA,
        [SystemLanguage.Portuguese] = Language.pt_PT,
        [SystemLanguage.Russian] = Language.ru_RU,
        [SystemLanguage.Spanish] = Language.es_ES,
        [SystemLanguage.Turkish] = Language.tr_TR,
        [SystemLanguage.ChineseSimplified] = Language.zh_HS,
        [SystemLanguage.ChineseTraditional] = Language.zh_HT,
        [SystemLanguage.Korean] = Language.ko_KO,
    };

    public static Language Map(SystemLanguage device) =>
        LanguageMap.TryGetValue(device, out Language language) ? language : FALLBACK_LANGUAGE;

    public override Language GetLanguage() => Map(Application.SystemLanguage);
}
