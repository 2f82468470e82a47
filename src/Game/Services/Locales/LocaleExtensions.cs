namespace Tami.Game.Services.Locales;

public static class LocaleExtensions
{
    public static LanguageGroup GetLanguageGroup(this ILocale? locale) =>
        locale is null ? LanguageGroup.None : GetLanguageGroup(locale.GetLanguage());

    public static LanguageGroup GetLanguageGroup(Language language) => language switch
    {
        Language.en_GB or Language.en_US => LanguageGroup.English,
        Language.fr_CA or Language.fr_FR => LanguageGroup.French,
        Language.es_LA or Language.es_ES => LanguageGroup.Spanish,
        // From German on, each language is a group of its own, in the same order.
        >= Language.de_DE and <= Language.tr_TR => (LanguageGroup)(8u << (language - Language.de_DE)),
        _ => LanguageGroup.None,
    };
}
