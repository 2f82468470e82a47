using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>
/// A designer's round through the level editor in a real window, clicked and typed by xdotool:
/// an emitter, a block and a goal from the palette onto a new board, F5 to play it and back, Ctrl+S
/// once the checker has found its solution, Escape to the title. The saved level is then solved by
/// `tami --level-file` from the recording saved beside it.
/// </summary>
[Collection(nameof(MenuWindowTests))]
public sealed class EditorWindowTests : IDisposable
{
    // Where the palette and the new 8 × 5 board sit in a 1280 × 720 window (screen pixels from the top left).
    private const string Script = """
        #!/usr/bin/env bash
        log=$(mktemp)
        found="$DATA/cache/editor/check.solution.yaml"
        timeout 100 "$@" >"$log" 2>&1 &
        pid=$!
        loaded() {
          for _ in $(seq 300); do
            [ "$(grep -c '^Loaded Scene' "$log")" -ge "$1" ] && { sleep 2; return; }
            sleep 0.1
          done
        }
        key() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 0.7; }
        ctrl() { xdotool keydown ctrl; sleep 0.1; xdotool key "$1"; sleep 0.1; xdotool keyup ctrl; sleep 0.7; }
        click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.7; }
        w=$(xdotool search --sync --name '^TAMI$' | head -n1)
        xdotool windowfocus --sync "$w" 2>/dev/null || true
        loaded 1
        click 291 468   # the emitter in the palette
        click 514 509   # the board's bottom edge under the first column
        click 377 468   # the block
        click 730 331   # the cell in the fourth column, third row
        click 291 209   # the goal
        click 514 153   # the top edge over the first column
        # The checker runs in the background while the board is played.
        key F5
        loaded 2
        sleep 4
        key F5
        loaded 3
        for _ in $(seq 600); do [ -f "$found" ] && break; sleep 0.1; done
        sleep 1
        ctrl s
        key Escape
        loaded 4
        ctrl q
        click 750 419   # quit
        wait $pid
        status=$?
        cat "$log"
        exit $status
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("tami-editor-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsFact("xdotool", "xdotool is not installed, so nothing can type into the window")]
    public void ABoardBuiltPlayedAndSavedInTheEditorIsSolvedFromItsRecording()
    {
        string script = Path.Combine(_folder, "drive.sh");
        File.WriteAllText(script, Script);

        TamiProcess.Result run = TamiProcess.Run(
            ["--edit", "--data-dir", Data, "--mute"],
            wrapper: "xvfb-run",
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24", "bash", script],
            timeoutSeconds: 150,
            environment: new Dictionary<string, string?> { ["DATA"] = Data });

        string log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        string[] loads = log.Split('\n').Where(l => l.StartsWith("Loaded Scene", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Loaded Scene 'Editor' []", "Loaded Scene 'Edited Level' []", "Loaded Scene 'Editor' []", "Loaded Scene 'Title' []"], loads);
        string level = Path.Combine(Data, "levels", "Level1.yaml");
        Assert.True(File.Exists(level), log);
        string saved = File.ReadAllText(level);
        foreach (string piece in new[] { "templates/Board/Emitter", "templates/Board/Block", "templates/Board/Goal" })
        {
            Assert.Contains(piece, saved, StringComparison.Ordinal);
        }

        TamiProcess.Result solve = TamiProcess.Run(["--level-file", level, "--solve", "--headless", "--data-dir", Data]);

        Assert.True(solve.ExitCode == 0, $"exit {solve.ExitCode}\n{solve.Output}{solve.Error}");
        Assert.Contains("solved", solve.Output, StringComparison.Ordinal);
    }
}
