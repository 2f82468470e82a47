namespace Tami.Game.Services;

/// <summary>Which of the game's languages to show.</summary>
public interface ILocale : IService
{
    Language GetLanguage();
}
