using System;
using System.IO;
using System.Linq;
using Tami.Engine.Frame;
using Tami.Game.Saves;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>
/// A player's round through the menu in a real window, typed and clicked by xdotool: open it with
/// Escape, mute with M, restart the level, pick level 3 from the grid, back out of the quit dialog
/// once, then quit through it with Ctrl+Q. The saved files must say what the player did.
/// </summary>
[Collection(nameof(MenuWindowTests))]
public sealed class MenuWindowTests : IDisposable
{
    // Where the controls sit in a 1280 × 720 window (screen pixels from the top left).
    private const string Steps = """
        loaded 1
        key Escape
        key m
        click 536 362   # restart
        loaded 2
        key Escape
        click 744 362   # levels
        click 612 160   # level 3: chapter 1, the third button from the top left
        loaded 3
        key Escape
        click 952 362   # quit
        click 530 419   # stay
        key Escape
        xdotool keydown ctrl; sleep 0.1; xdotool key q; sleep 0.1; xdotool keyup ctrl
        sleep 0.6
        click 750 419   # quit
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("tami-menu-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        Runtime.Reset();
        Application.PersistentDataPath = null;
        Directory.Delete(_folder, recursive: true);
    }

    [NeedsFact("xdotool", "xdotool is not installed, so nothing can type into the window")]
    public void EscapeMuteRestartPickAndQuitThroughTheDialog()
    {
        WithSaves(() => new Progression { CurrentLevel = 4 });

        TamiProcess.Result run = DrivenWindow.Run(_folder, ["--level", "1", "--data-dir", Data], Steps);

        string log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        string[] loads = log.Split('\n').Where(l => l.StartsWith("Loaded Scene", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Loaded Scene 'Level1' []", "Loaded Scene 'Level1' []", "Loaded Scene 'Level3' []" }, loads);
        WithSaves(() =>
        {
            Assert.True(new Settings().Muted);
            var progression = new Progression();
            Assert.True(progression.Load());
            Assert.Equal((4, 3), (progression.LevelUnlocked, progression.CurrentLevel));
            return progression;
        });
    }

    private void WithSaves(Func<SavedData> use) => DrivenWindow.WithSaves(Data, use);
}
