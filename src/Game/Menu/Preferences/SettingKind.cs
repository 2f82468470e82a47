namespace Tami.Game.Menu.Preferences;

/// <summary>The settings a row of the settings panel shows and changes.</summary>
public enum SettingKind
{
    MasterVolume = 0,
    MusicVolume = 1,
    AmbienceVolume = 2,
    EffectsVolume = 3,
    Fullscreen = 4,
    VSync = 5,
    VisualOffset = 7,
    Palette = 8,
    ReducedMotion = 9,
}
