using System.Linq;
using System.Numerics;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Engine.UI;
using Tami.Game.Grid;
using Tami.Game.Menu;
using Tami.Game.Menu.Preferences;
using Tami.Game.Rhythm;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Locales;
using Tami.Game.Tests.Scenarios;
using Xunit;
using GameMenu = Tami.Game.Menu.Menu;

namespace Tami.Game.Tests.Menu;

/// <summary>The settings panel of the real meta scene, driven by keys and the pointer as a player would.</summary>
public sealed class SettingsPanelTests : FlowScenario
{
    public SettingsPanelTests()
    {
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
    }

    private static GameMenu Menu => GameMenu.Instance!;

    private static SettingsPanel Panel => Runtime.FindObjectOfType<SettingsPanel>(includeInactive: true)!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void EachVolumeIsItsBusTrimOf20Log10AndZeroSilencesIt(float volume)
    {
        Boot();
        AudioMixer mixer = Menu.mixerAsset!.Mixer;
        foreach (VolumeChannel channel in new[] { VolumeChannel.Master, VolumeChannel.Music, VolumeChannel.Ambience, VolumeChannel.Effects })
        {
            AudioMixerGroup group = mixer.FindGroup(channel.ToString())!;
            float authored = Decibels.ToGain(group.EffectiveVolumeDb);
            Menu.Settings.SetVolume(channel, volume);
            Assert.Equal(volume == 0f ? Decibels.Floor : 20f * System.MathF.Log10(volume), group.TrimDb, 4);
            Assert.Equal(authored * volume, group.Gain, 5);
        }

        // Muting and the passages' fades write the parameters and stack on the player's level.
        Menu.Settings.SetVolume(VolumeChannel.Master, 1f);
        Menu.Audio = false;
        Assert.Equal(0f, mixer.Master.Gain);
        Menu.Audio = true;
        Assert.Equal(1f, mixer.Master.Gain, 5);
    }

    [Fact]
    public void KeysStepAndTheBarDragsAVolumeSavingOnReleaseAndEscapeLeavesThePanelThenTheMenu()
    {
        Boot();
        AudioMixerGroup music = Menu.mixerAsset!.Mixer.FindGroup("Music")!;
        Press(KeyCode.Escape);
        Tap(Runtime.FindObjectsOfType<AdvanvedButton>().Single(b => b.Name == "Settings"));
        Assert.Same(Panel, SettingsPanel.Current);
        Assert.Equal(12, Panel.Rows.Count);

        // Tab walks the panel in reading order: master's step down first, then its step up, then music's.
        Press(KeyCode.Tab);
        Press(KeyCode.Tab);
        Press(KeyCode.Tab);
        Assert.Equal("Less", AdvanvedButton.Focused!.Name);
        Press(KeyCode.Return);
        Assert.Equal(0.95f, Menu.Settings.Volume(VolumeChannel.Music), 4);
        Assert.Equal(0.95f, new Settings().Volume(VolumeChannel.Music), 4);

        // A drag is heard as it goes and saved when the pointer lets go.
        SliderRow row = Panel.Rows.OfType<SliderRow>().Single(r => r.setting == SettingKind.MusicVolume);
        Rect track = row.Transform.Find("Track")!.GameObject.GetComponent<UIRect>()!.ScreenRect;
        Input.PointerDown(3, Screen(track.X + (track.Width * 0.8f), track.Center.Y));
        Loop.Frame();
        Input.PointerMove(3, Screen(track.X + (track.Width * 0.25f), track.Center.Y));
        Loop.Frame();
        Assert.Equal(0.25f, Menu.Settings.Volume(VolumeChannel.Music), 2);
        Assert.Equal(Decibels.ToGain(music.EffectiveVolumeDb) * 0.25f, music.Gain, 2);
        Assert.Equal(0.95f, new Settings().Volume(VolumeChannel.Music), 4);
        Input.PointerUp(3, Screen(track.X + (track.Width * 0.25f), track.Center.Y));
        Loop.Frame();
        Assert.Equal(0.25f, new Settings().Volume(VolumeChannel.Music), 2);

        Press(KeyCode.Escape);
        Assert.Null(SettingsPanel.Current);
        Assert.True(Menu.Active);
        Press(KeyCode.Escape);
        Assert.False(Menu.Active);
    }

    [Fact]
    public void TheTogglesReachTheDisplayTheLanguageRowOpensTheListAndResetUndoesAll()
    {
        Boot();
        Menu.Open();
        Panel.Open();
        Loop.Frame();
        var toggles = Panel.Rows.OfType<ToggleRow>().ToArray();
        toggles.Single(t => t.setting == SettingKind.Fullscreen).Toggle();
        toggles.Single(t => t.setting == SettingKind.VSync).Toggle();
        Assert.Equal((true, false), (Tami.Engine.Rendering.Screen.Display.FullScreen, Tami.Engine.Rendering.Screen.Display.VSync));
        ToggleRow palette = toggles.Single(t => t.setting == SettingKind.Palette);
        palette.Toggle();
        toggles.Single(t => t.setting == SettingKind.ReducedMotion).Toggle();
        Assert.Equal((Settings.COLOUR_BLIND, true, "on"), (new Settings().Palette, new Settings().ReducedMotion, palette.Transform.Find("Button/Value")!.GameObject.GetComponent<TextLabel>()!.text));

        int changes = 0;
        Menu.Settings.Changed += _ => changes++;
        // The language row opens the list of languages; a pick is saved, and the reset brings back the desktop's.
        Panel.Rows.OfType<ButtonRow>().Single(r => r.GameObject.Name == "Language").GetComponentInChildren<AdvanvedButton>()!.onClick.Invoke();
        Assert.True(LanguageList.Instance!.IsShowing);
        LanguageList.Instance.Choose(Language.de_DE);
        Assert.Equal(("de_DE", 1, Language.de_DE), (new Settings().Language, changes, LocaleChoice.Chosen));

        Panel.Rows.OfType<SliderRow>().Single(r => r.IsOffset).StepBy(3);
        Assert.Equal((15, 0.015), (Menu.Settings.VisualOffsetMs, PhysicsManager.VisualOffset));
        Panel.ResetToDefaults();
        Assert.Equal((false, true, "", 0, 0.0), (Tami.Engine.Rendering.Screen.Display.FullScreen, Tami.Engine.Rendering.Screen.Display.VSync, Menu.Settings.Language, Menu.Settings.VisualOffsetMs, PhysicsManager.VisualOffset));
        Assert.Null(LocaleChoice.Chosen);
        Assert.Equal((Settings.STANDARD, false, "off"), (Menu.Settings.Palette, Menu.Settings.ReducedMotion, palette.Transform.Find("Button/Value")!.GameObject.GetComponent<TextLabel>()!.text));
    }

    [Fact]
    public void TheLanguageListOverTheSettingsTakesThePlayersTaps()
    {
        Boot();
        Menu.Open();
        Panel.Open();
        Loop.Frame();
        Tap(Panel.Rows.OfType<ButtonRow>().Single(r => r.GameObject.Name == "Language").GetComponentInChildren<AdvanvedButton>()!);
        LanguageList list = LanguageList.Instance!;
        Assert.True(list.IsShowing);

        // Each language's button is what a tap on it reaches, not the settings' backdrop drawn under it.
        foreach ((Language? _, AdvanvedButton button, TextLabel? _) in list.Entries)
        {
            Vector2 c = button.GetComponent<UIRect>()!.ScreenRect.Center;
            Assert.Same(button.GameObject, EventSystem.Raycast(Screen(c.X, c.Y), out _));
        }
        Tap(list.Entries.Single(e => e.Language == Language.ja_JA).Button);
        Assert.Equal((false, Language.ja_JA, "ja_JA"), (list.IsShowing, LocaleChoice.Chosen, new Settings().Language));
        Assert.Same(Panel, SettingsPanel.Current);
    }

    [Fact]
    public void TheSettingsCoverThePauseMenuTheyOpenOverAtEveryWindowShape()
    {
        Boot();
        Menu.Open();
        Panel.Open();
        Loop.Frame();
        UIRect box = Panel.box!.GetComponent<UIRect>()!;
        UIRect pause = Runtime.FindObjectsOfType<UIRect>().Single(r => r.GameObject.Name == "Panel" && r.Transform.Parent?.GameObject == Menu.GameObject);
        try
        {
            foreach (Vector2 window in new Vector2[] { new(800, 600), new(1280, 720), new(2560, 1080), new(720, 1280) })
            {
                Tami.Engine.Rendering.Screen.Report(window);
                Rect over = box.ScreenRect, under = pause.ScreenRect;
                Assert.True(over.X <= under.X && over.X + over.Width >= under.X + under.Width && over.Y <= under.Y && over.Y + over.Height >= under.Y + under.Height, $"at {window} the pause menu {under} shows beside the settings {over}");
            }
        }
        finally
        {
            Tami.Engine.Rendering.Screen.Report(new Vector2(1280, 720));
        }
    }

    [Fact]
    public void F11AndTheRowAreOnePathThatSavesTheModeAndAModeTheWindowWasGivenHoldsUntilThePlayerPicks()
    {
        Boot();
        Menu.Open();
        Panel.Open();
        Loop.Frame();
        ToggleRow row = Panel.Rows.OfType<ToggleRow>().Single(t => t.setting == SettingKind.Fullscreen);
        TextLabel value = row.Transform.Find("Button/Value")!.GameObject.GetComponent<TextLabel>()!;
        IDisplay display = Tami.Engine.Rendering.Screen.Display;

        Press(KeyCode.F11);
        Assert.Equal((true, true, "on"), (display.FullScreen, new Settings().Fullscreen, value.text));
        row.Toggle();
        Assert.Equal((false, false, "off"), (display.FullScreen, new Settings().Fullscreen, value.text));

        // The window started in fullscreen against the saved window (a command-line mode): another
        // setting's change leaves it so, and the player's pick goes back to a window that is saved.
        display.FullScreen = true;
        Panel.Rows.OfType<SliderRow>().Single(r => r.setting == SettingKind.MusicVolume).StepBy(-1);
        Assert.True(display.FullScreen);
        Press(KeyCode.F11);
        Assert.Equal((false, false, "off"), (display.FullScreen, new Settings().Fullscreen, value.text));
        display.FullScreen = true;
        row.Refresh(Menu.Settings);
        Assert.Equal("on", value.text);
        row.Toggle();
        Assert.Equal((false, false, "off"), (display.FullScreen, new Settings().Fullscreen, value.text));
    }

    [Fact]
    public void TheCalibrationClicksOnEveryBeatFlashesAtTheOffsetAndProposesTheMedianOfTheTaps()
    {
        Boot();
        Menu.Open();
        Panel.Open();
        Panel.OpenCalibration();
        Loop.Frame();
        OffsetCalibration calibration = Panel.calibration!;
        Assert.True(Panel.CalibrationOpen);
        Assert.False(AudioSystem.Paused);

        // Taps heard 80 ms after their clicks, one stray: the picture should come 80 ms earlier.
        foreach (double late in new[] { 0.08, 0.07, 0.09, 0.08, 0.25 })
        {
            calibration.Taps.Add(calibration.Origin + (calibration.Period * 3) + late, calibration.Origin, calibration.Period);
        }
        Assert.Equal(-80, calibration.ProposedOffsetMs);
        calibration.UseProposal();
        Assert.Equal(-80, Menu.Settings.VisualOffsetMs);

        double beat = calibration.Origin + (calibration.Period * 2);
        Assert.True(calibration.FlashOn(beat + 0.01, 0));
        Assert.False(calibration.FlashOn(beat - 0.01, 0));
        Assert.True(calibration.FlashOn(beat - 0.05, 80));

        Press(KeyCode.Escape);
        Assert.False(Panel.CalibrationOpen);
        Assert.True(AudioSystem.Paused);
        Assert.Same(Panel, SettingsPanel.Current);
        Assert.True(DspIsStill());
    }

    [Fact]
    public void InALevelTheCalibrationIsNotOfferedSoThePausedPuzzleStaysStill()
    {
        OpenLevel();
        Menu.Open();
        Panel.Open();
        Loop.Frame();
        AdvanvedButton calibrate = Panel.calibrateRow!.Transform.Find("Button")!.GameObject.GetComponent<AdvanvedButton>()!;
        Assert.False(calibrate.interactable);
        Panel.OpenCalibration();
        Assert.False(Panel.CalibrationOpen);
        Assert.True(DspIsStill());
    }

    private bool DspIsStill()
    {
        double before = AudioTime.DspTime;
        Loop.Run(5);
        return AudioTime.DspTime == before;
    }

    private void OpenLevel()
    {
        Boot();
        SceneLoader.LoadScene(Tami.Engine.Scenes.SceneManager.BuildIndexOf("Level1"), false);
        RunUntilIdle();
        Loop.Run(2);
    }

    private static Vector2 Screen(float x, float y) => new(x, Camera.ScreenSize.Y - y);

    private void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        Loop.Frame();
        Input.SetKey(key, false);
        Loop.Frame();
    }

    private void Tap(AdvanvedButton button)
    {
        Vector2 c = button.GetComponent<UIRect>()!.ScreenRect.Center;
        Vector2 at = Screen(c.X, c.Y);
        Input.PointerDown(5, at);
        Loop.Frame();
        Input.PointerUp(5, at);
        Loop.Frame();
    }
}
