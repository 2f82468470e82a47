using System;
using System.Globalization;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>
/// The player's settings: sound on or off, the buses' volumes, the display modes, the language, the
/// picture's offset from the sound, the palette of the pieces' colours and reduced motion (the
/// passage fades instead of panning). The fields after <c>muted</c> were added later: a file
/// without them loads with their defaults, and a value out of range is brought back into it with a
/// warning rather than throwing the file away. Every change is announced by <see cref="Changed"/>;
/// most also save at once, a volume being dragged saves when the drag ends (<see cref="Commit"/>).
/// </summary>
public sealed class Settings : SingletonFile<Settings>
{
    /// <summary>How far the picture may be drawn from the heard time, either way, in milliseconds.</summary>
    public const int MaxVisualOffsetMs = 300;

    public const string STANDARD = "Standard";
    public const string COLOUR_BLIND = "ColourBlind";

    private bool _muted;
    [AddedField]
    private float _masterVolume;
    [AddedField]
    private float _musicVolume;
    [AddedField]
    private float _ambienceVolume;
    [AddedField]
    private float _effectsVolume;
    [AddedField]
    private bool _fullscreen;
    [AddedField]
    private bool _vsync;
    [AddedField]
    private string _language = string.Empty;
    [AddedField]
    private int _visualOffsetMs;

    [AddedField]
    private string _palette = STANDARD;

    [AddedField]
    private bool _reducedMotion;

    [NonSerialized]
    private bool _dirty;

    /// <summary>Raised after any value changed, saved or not yet.</summary>
    [field: NonSerialized]
    public event Action<Settings>? Changed;

    /// <summary>The running game's record (the menu's, while it lives); the pieces and the passage read it.</summary>
    public static Settings? Active { get; internal set; }

    /// <summary>Raised after the palette or reduced motion of any record changed.</summary>
    public static event Action? LooksChanged;

    public static bool ReducedMotionActive => Active is { ReducedMotion: true };

    public static bool ColourBlindActive => Active is { Palette: COLOUR_BLIND };

    public bool Muted
    {
        get => _muted;
        set => Set(ref _muted, value);
    }

    public bool Fullscreen
    {
        get => _fullscreen;
        set => Set(ref _fullscreen, value);
    }

    public bool VSync
    {
        get => _vsync;
        set => Set(ref _vsync, value);
    }

    /// <summary>The name of a <see cref="Services.Language"/>, or empty for the desktop's language.</summary>
    public string Language
    {
        get => _language;
        set => Set(ref _language, value ?? string.Empty);
    }

    /// <summary>Milliseconds the picture is drawn after the heard time (before it when negative).</summary>
    public int VisualOffsetMs
    {
        get => _visualOffsetMs;
        set => SetVisualOffsetMs(value);
    }

    /// <summary>Sets the offset (clamped to its range); without <paramref name="save"/> it is only announced, for a slider being dragged.</summary>
    public void SetVisualOffsetMs(int milliseconds, bool save = true) =>
        Set(ref _visualOffsetMs, Math.Clamp(milliseconds, -MaxVisualOffsetMs, MaxVisualOffsetMs), save);

    /// <summary>A bus's volume, 0 (silent) to 1 (as authored).</summary>
    public float Volume(VolumeChannel channel) => channel switch
    {
        VolumeChannel.Master => _masterVolume,
        VolumeChannel.Music => _musicVolume,
        VolumeChannel.Ambience => _ambienceVolume,
        _ => _effectsVolume,
    };

    /// <summary>Sets a bus's volume (clamped to 0..1); without <paramref name="save"/> it is only announced, for a slider being dragged.</summary>
    public void SetVolume(VolumeChannel channel, float volume, bool save = true)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        switch (channel)
        {
            case VolumeChannel.Master:
                Set(ref _masterVolume, v, save);
                break;
            case VolumeChannel.Music:
                Set(ref _musicVolume, v, save);
                break;
            case VolumeChannel.Ambience:
                Set(ref _ambienceVolume, v, save);
                break;
            default:
                Set(ref _effectsVolume, v, save);
                break;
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
                Changed?.Invoke(this);
                LooksChanged?.Invoke();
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
                Changed?.Invoke(this);
                LooksChanged?.Invoke();
            }
        }
    }

    /// <summary>Saves what changed without being saved yet.</summary>
    public void Commit()
    {
        if (_dirty)
        {
            _dirty = false;
            Save();
        }
    }

    /// <summary>Every setting of the settings panel back to its default; whether the sound is on stays as it is.</summary>
    public void ResetToDefaults()
    {
        bool muted = _muted;
        Initialize();
        _muted = muted;
        _dirty = false;
        Save();
        Changed?.Invoke(this);
        LooksChanged?.Invoke();
    }

    public override void Initialize()
    {
        _muted = false;
        _masterVolume = 1f;
        _musicVolume = 1f;
        _ambienceVolume = 1f;
        _effectsVolume = 1f;
        _fullscreen = false;
        _vsync = true;
        _language = string.Empty;
        _visualOffsetMs = 0;
        _palette = STANDARD;
        _reducedMotion = false;
    }

    protected override void Correct()
    {
        _masterVolume = Clamped("masterVolume", _masterVolume);
        _musicVolume = Clamped("musicVolume", _musicVolume);
        _ambienceVolume = Clamped("ambienceVolume", _ambienceVolume);
        _effectsVolume = Clamped("effectsVolume", _effectsVolume);
        _language ??= string.Empty;
        // A palette this version does not know (a newer one's, or damage) is read as the standard one.
        if (_palette is not (STANDARD or COLOUR_BLIND))
        {
            EngineLog.Warning($"Load Game: '{SavePath}' names the palette '{_palette}', which is not {STANDARD} or {COLOUR_BLIND}; {STANDARD} is used");
            _palette = STANDARD;
        }
        int offset = Math.Clamp(_visualOffsetMs, -MaxVisualOffsetMs, MaxVisualOffsetMs);
        if (offset != _visualOffsetMs)
        {
            EngineLog.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Load Game: '{SavePath}': visualOffsetMs {_visualOffsetMs} is outside -{MaxVisualOffsetMs} to {MaxVisualOffsetMs}; {offset} is used"));
            _visualOffsetMs = offset;
        }
    }

    private float Clamped(string member, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (v != value)
        {
            EngineLog.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Load Game: '{SavePath}': {member} {value} is outside 0 to 1; {v} is used"));
        }
        return v;
    }

    private void Set<TValue>(ref TValue field, TValue value, bool save = true)
    {
        if (Equals(field, value))
        {
            if (save)
            {
                Commit();
            }
            return;
        }
        field = value;
        if (save)
        {
            _dirty = false;
            Save();
        }
        else
        {
            _dirty = true;
        }
        Changed?.Invoke(this);
    }
}
