namespace Tami.Game.Services.Locales;

/// <summary>Always the authored language: tests, and the regional variants no desktop maps to.</summary>
public sealed class LocaleNull : Locale
{
    public Language language = Language.en_US;

    public override Language GetLanguage() => language;
}
