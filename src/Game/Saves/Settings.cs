using System;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>
/// The player's settings: whether the sound is muted, the palette of the pieces' colours, and
/// reduced motion (the passage fades instead of panning, the backdrop holds still). Saves on every change.
/// </summary>
public sealed class Settings : SingletonFile<Settings>
{
    public const string STANDARD = "Standard";
    public const string COLOUR_BLIND = "ColourBlind";

    private bool _muted;

    [AddedField]
    private string _palette = STANDARD;

    [AddedField]
    private bool _reducedMotion;

    /// <summary>The running game's record (the menu's, while it lives); the pieces and the passage read it.</summary>
    public static Settings? Active { get; internal set; }

    /// <summary>Raised after the palette or reduced motion changed.</summary>
    public static event Action? Changed;

    public static bool ReducedMotionActive => Active is { ReducedMotion: true };

    public static bool ColourBlindActive => Active is { Palette: COLOUR_BLIND };

    public bool Muted
    {
        get => _muted;
        set
        {
            if (value != _muted)
            {
                _muted = value;
                Save();
            }
        }
    }

    /// <summary><see cref="STANDARD"/> or <see cref="COLOUR_BLIND"/>; any other value is refused.</summary>
    public string Palette
    {
        get => _palette;
        set
        {
            if (value is not (STANDARD or COLOUR_BLIND))
            {
                throw new ArgumentException($"'{value}' is no palette: expected {STANDARD} or {COLOUR_BLIND}", nameof(value));
            }
            if (value != _palette)
            {
                _palette = value;
                Save();
                Changed?.Invoke();
            }
        }
    }

    public bool ReducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (value != _reducedMotion)
            {
                _reducedMotion = value;
                Save();
                Changed?.Invoke();
            }
        }
    }

    public override void Initialize()
    {
        _muted = false;
        _palette = STANDARD;
        _reducedMotion = false;
    }

    /// <summary>A palette this version does not know (a newer one's, or damage) is read as the standard one.</summary>
    public override void Deserialize(string serialized)
    {
        base.Deserialize(serialized);
        if (_palette is not (STANDARD or COLOUR_BLIND))
        {
            EngineLog.Warning($"Load Game: '{SavePath}' names the palette '{_palette}', which is not {STANDARD} or {COLOUR_BLIND}; {STANDARD} is used");
            _palette = STANDARD;
        }
    }
}
