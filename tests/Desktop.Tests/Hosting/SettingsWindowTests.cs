using System;
using System.IO;
using Tami.Engine.Frame;
using Tami.Game.Saves;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>
/// The settings panel in a real window, clicked by xdotool: a volume stepped down, another held down
/// so it keeps stepping, fullscreen on, vsync off (applied by the window while it runs) and the colour-blind palette on, then Escape twice and a
/// quit through the dialog. The saved settings must say what the player did.
/// </summary>
[Collection(nameof(MenuWindowTests))]
public sealed class SettingsWindowTests : IDisposable
{
    // Where the controls sit in a 1280 × 720 window (screen pixels from the top left).
    private const string Steps = """
        loaded 1
        key Escape
        click 640 500   # settings
        click 610 154   # master volume, one step down
        xdotool mousemove 610 193 mousedown 1; sleep 1; xdotool mouseup 1; sleep 1   # music, held down
        click 648 310   # fullscreen
        click 648 349   # vsync
        click 648 388   # colour-blind palette
        key Escape
        key Escape
        xdotool keydown ctrl; sleep 0.1; xdotool key q; sleep 0.1; xdotool keyup ctrl
        sleep 0.6
        click 750 419   # quit
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("tami-settings-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        Runtime.Reset();
        Application.PersistentDataPath = null;
        Directory.Delete(_folder, recursive: true);
    }

    [NeedsFact("xdotool", "xdotool is not installed, so nothing can type into the window")]
    public void VolumesStepAndRepeatAndTheDisplayModesApplyAndAreSaved()
    {
        TamiProcess.Result run = DrivenWindow.Run(_folder, ["--data-dir", Data], Steps);

        string log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        DrivenWindow.WithSaves(Data, () =>
        {
            var settings = new Settings();
            Assert.Equal((true, false, Settings.COLOUR_BLIND), (settings.Fullscreen, settings.VSync, settings.Palette));
            Assert.Equal(0.95f, settings.Volume(VolumeChannel.Master), 3);
            Assert.InRange(settings.Volume(VolumeChannel.Music), 0.3f, 0.85f);
            return settings;
        });
    }
}
