using System;
using System.Globalization;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>
/// The player's settings: sound on or off, the buses' volumes, the display modes, the language and
/// the picture's offset from the sound. The fields after <c>muted</c> were added later: a file
/// without them loads with their defaults, and a value out of range is brought back into it with a
/// warning rather than throwing the file away. Every change is announced by <see cref="Changed"/>;
/// most also save at once, a volume being dragged saves when the drag ends (<see cref="Commit"/>).
/// </summary>
public sealed class Settings : SingletonFile<Settings>
{
    /// <summary>How far the picture may be drawn from the heard time, either way, in milliseconds.</summary>
    public const int MaxVisualOffsetMs = 300;

    private bool _muted;
    private float _masterVolume;
    private float _musicVolume;
    private float _ambienceVolume;
    private float _effectsVolume;
    private bool _fullscreen;
    private bool _vsync;
    private string _language = string.Empty;
    private int _visualOffsetMs;

    [NonSerialized]
    private bool _dirty;

    /// <summary>Raised after any value changed, saved or not yet.</summary>
    [field: NonSerialized]
    public event Action<Settings>? Changed;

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
    }

    protected override void Correct()
    {
        _masterVolume = Clamped("masterVolume", _masterVolume);
        _musicVolume = Clamped("musicVolume", _musicVolume);
        _ambienceVolume = Clamped("ambienceVolume", _ambienceVolume);
        _effectsVolume = Clamped("effectsVolume", _effectsVolume);
        _language ??= string.Empty;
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
