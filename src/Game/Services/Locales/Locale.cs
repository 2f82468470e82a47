namespace Tami.Game.Services.Locales;

/// <summary>Base of the locale assets: which one answers is authored per platform.</summary>
public abstract class Locale : ScriptableService, ILocale
{
    public abstract Language GetLanguage();
}
