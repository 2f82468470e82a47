using System;
using Tami.Engine.Audio;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Rhythm;
using Tami.Game.Saves;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// Puts the saved settings into effect, at start and on every change: each volume as its bus's
/// trim (a volume v is 20·log10(v) dB, 0 silent), the display modes through the host's display,
/// the picture's offset on the board's clock. The language is left to whoever shows the texts.
/// F11 switches between window and fullscreen as the settings row does, so the choice is saved.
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
    private bool? _fullscreenAsked;

    /// <summary>The trim in decibels for a stored volume: 20·log10(v), the floor (silence) at 0.</summary>
    public static float TrimDb(float volume) => Decibels.FromGain(volume);

    /// <summary>
    /// The player's pick of window or fullscreen, from F11 or the settings row: saved, and shown at
    /// once even where the saved value already said so (a mode given on the command line held it off).
    /// </summary>
    public static void SetFullscreen(Settings settings, bool on)
    {
        bool changed = settings.Fullscreen != on;
        settings.Fullscreen = on;
        if (!changed && Screen.Display.FullScreen != on)
        {
            Screen.Display.FullScreen = on;
            if (SettingsPanel.Current is SettingsPanel panel)
            {
                for (int i = 0; i < panel.Rows.Count; i++)
                {
                    panel.Rows[i].Refresh(settings);
                }
            }
        }
    }

    protected override void Start()
    {
        _mixer = mixerAsset?.Mixer;
        _settings = Menu.Instance?.Settings;
        if (_settings is null)
        {
            return;
        }
        _apply ??= Apply;
        _settings.Changed += _apply;
        Apply(_settings);
    }

    protected override void Update()
    {
        if (_settings is not null && Input.GetKeyDown(KeyCode.F11))
        {
            SetFullscreen(_settings, !Screen.Display.FullScreen);
        }
    }

    protected override void OnDestroy()
    {
        if (_settings is not null && _apply is not null)
        {
            _settings.Changed -= _apply;
        }
    }

    private void Apply(Settings settings)
    {
        for (int i = 0; i < Channels.Length; i++)
        {
            if (_mixer?.FindGroup(GroupNames[i]) is AudioMixerGroup group)
            {
                group.TrimDb = TrimDb(settings.Volume(Channels[i]));
            }
        }
        IDisplay display = Screen.Display;
        // The window's mode is asked for once at start (a mode from the command line holds that
        // request off) and again only when the saved mode changes: asking on every other change
        // would undo the command line's mode at the first volume step.
        if (_fullscreenAsked != settings.Fullscreen)
        {
            _fullscreenAsked = settings.Fullscreen;
            display.FullScreen = settings.Fullscreen;
        }
        if (display.VSync != settings.VSync)
        {
            display.VSync = settings.VSync;
        }
        PhysicsManager.VisualOffset = settings.VisualOffsetMs / 1000.0;
    }
}
