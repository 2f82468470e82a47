using System;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Flow;
using Tami.Game.Saves;
using Tami.Game.Services;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>
/// The game in a real window under Xvfb, driven by an xdotool script: its start and end (the game
/// started in the background, helpers to wait for a scene load, press a key and click a point),
/// the run itself, and a look at what it saved.
/// </summary>
internal static class DrivenWindow
{
    private const string Start = """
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

        """;

    private const string End = """

        wait $pid
        status=$?
        cat "$log"
        exit $status
        """;

    /// <summary>Runs `tami` with <paramref name="args"/> in a 1280 × 720 virtual screen while <paramref name="steps"/> drive it.</summary>
    public static TamiProcess.Result Run(string folder, string[] args, string steps)
    {
        string script = Path.Combine(folder, "drive.sh");
        File.WriteAllText(script, Start + steps + End);
        return TamiProcess.Run(
            args,
            wrapper: "xvfb-run",
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24", "bash", script],
            timeoutSeconds: 150);
    }

    /// <summary>Runs the game's own file service on a data folder, as the meta scene's locator does.</summary>
    public static void WithSaves(string data, Func<SavedData> use)
    {
        Application.PersistentDataPath = data;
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
