using System;
using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Rhythm;
using Tami.Game.Saves;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// Puts the saved settings into effect, at start and on every change: each volume as its bus's
/// trim (a volume v is 20·log10(v) dB, 0 silent), the display modes through the host's display,
/// the picture's offset on the board's clock. The language is left to whoever shows the texts.
/// </summary>
public sealed class SettingsApplier : Behaviour
{
    private static readonly VolumeChannel[] Channels = Enum.GetValues<VolumeChannel>();

    // The buses are named like the channels.
    private static readonly string[] GroupNames = Enum.GetNames<VolumeChannel>();

    public AudioMixerAsset? mixerAsset;

    private AudioMixer? _mixer;
    private Action<Settings>? _apply;
    private Settings? _settings;

    /// <summary>The trim in decibels for a stored volume: 20·log10(v), the floor (silence) at 0.</summary>
    public static float TrimDb(float volume) => Decibels.FromGain(volume);

    /// <summary>Applies <paramref name="settings"/> to the mixer's buses named like the channels, the display and the board's clock.</summary>
    public static void Apply(Settings settings, AudioMixer? mixer)
    {
        for (int i = 0; i < Channels.Length; i++)
        {
            if (mixer?.FindGroup(GroupNames[i]) is AudioMixerGroup group)
            {
                group.TrimDb = TrimDb(settings.Volume(Channels[i]));
            }
        }
        ApplyDisplayAndOffset(settings);
    }

    protected override void Start()
    {
        _mixer = mixerAsset?.Mixer;
        _settings = Menu.Instance?.Settings;
        if (_settings is null)
        {
            return;
        }
        _apply ??= ApplyToGroups;
        _settings.Changed += _apply;
        ApplyToGroups(_settings);
    }

    protected override void OnDestroy()
    {
        if (_settings is not null && _apply is not null)
        {
            _settings.Changed -= _apply;
        }
    }

    private static void ApplyDisplayAndOffset(Settings settings)
    {
        IDisplay display = Screen.Display;
        if (display.FullScreen != settings.Fullscreen)
        {
            display.FullScreen = settings.Fullscreen;
        }
        if (display.VSync != settings.VSync)
        {
            display.VSync = settings.VSync;
        }
        PhysicsManager.VisualOffset = settings.VisualOffsetMs / 1000.0;
    }

    private void ApplyToGroups(Settings settings) => Apply(settings, _mixer);
}
