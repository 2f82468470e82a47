namespace Tami.Game.Saves;

/// <summary>The mixer buses whose level the player sets.</summary>
public enum VolumeChannel
{
    Master = 0,
    Music = 1,
    Ambience = 2,
    Effects = 3,
}
