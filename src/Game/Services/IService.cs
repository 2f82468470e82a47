namespace Tami.Game.Services;

/// <summary>Anything the locator hands out; the name appears only in log lines and wrapper names.</summary>
public interface IService
{
    string Name { get; }
}
