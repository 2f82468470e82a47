using System;
using System.IO;
using System.Linq;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Flow;
using Tami.Game.Saves;
using Tami.Game.Services;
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
    private const string Script = """
        #!/usr/bin/env bash
        log=$(mktemp)
        # A click that misses leaves the game running: it is stopped (status 124) well before the test gives up.
        timeout 100 "$@" >"$log" 2>&1 &
        pid=$!
        # Waits (up to 30 s) until the game has logged its n-th scene load, then lets the pan finish.
        loaded() {
          for _ in $(seq 300); do
            [ "$(grep -c '^Loaded Scene' "$log")" -ge "$1" ] && { sleep 6; return; }
            sleep 0.1
          done
        }
        key() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 1; }
        click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 1; }
        w=$(xdotool search --sync --name '^TAMI$' | head -n1)
        xdotool windowfocus --sync "$w" 2>/dev/null || true
        loaded 1
        key Escape
        key m
        click 588 362   # restart
        loaded 2
        key Escape
        click 692 362   # levels
        click 612 160   # level 3: chapter 1, the third button from the top left
        loaded 3
        key Escape
        click 900 362   # quit
        click 530 419   # stay
        key Escape
        xdotool keydown ctrl; sleep 0.1; xdotool key q; sleep 0.1; xdotool keyup ctrl
        sleep 0.6
        click 750 419   # quit
        wait $pid
        status=$?
        cat "$log"
        exit $status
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
        string script = Path.Combine(_folder, "drive.sh");
        File.WriteAllText(script, Script);

        TamiProcess.Result run = TamiProcess.Run(
            ["--level", "1", "--data-dir", Data],
            wrapper: "xvfb-run",
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24", "bash", script],
            timeoutSeconds: 150);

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

    /// <summary>Runs the game's own file service on the test's data folder, as the meta scene's locator does.</summary>
    private void WithSaves(Func<SavedData> use)
    {
        Application.PersistentDataPath = Data;
        ContentLoader loader = GameStartup.Boot(ContentLoader.FindRoot(AppContext.BaseDirectory));
        var services = new GameObject("Services");
        services.SetActive(false);
        Locator locator = services.AddComponent<Locator>();
        locator.file.Assign(loader.LoadAsset<ScriptableService>("services/FileManager"));
        services.SetActive(true);
        use();
        Runtime.Reset();
    }
}
