using System;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Bench.Game;

/// <summary>
/// The real game, headless, in a level with its solution played and balls flying: after warm-up,
/// the bytes allocated per frame on the main thread and the frame cost.
/// </summary>
public sealed class SteadyPlayBench : IBench
{
    public string Name => "steady";

    public string Description => "a real level in play (solution replayed, balls flying): bytes and time per frame [level] [picture offset ms]";

    public void Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        Application.PersistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tami-steady");
        EngineLog.Enabled = false;
        ContentLoader loader = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        // Played far past its end so the board keeps running once the totem is up.
        SolutionPlayer player = LevelStart.Open(loader, level, solve: true, s =>
        {
            s.length = 100000;
            return s;
        })!;
        Engine.Rendering.RenderSystem.BuildDrawList = true;
        var loop = new HeadlessLoop(1.0 / 60.0);
        int offsetMs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        loop.RunFor(1.0);
        if (Tami.Game.Menu.Menu.Instance is { } menu)
        {
            menu.Settings.VisualOffsetMs = offsetMs;
        }
        loop.RunFor(39.0);
        (double us, double bytes) = Measure.PerCall(3600, _ => loop.Frame());
        Console.WriteLine($"{LevelStart.SceneOf(level)}: {player.Result}, {Runtime.FindObjectsOfType<Tami.Game.Board.Ball>().Count} balls made, draw list built each frame");
        Console.WriteLine($"frame: {us:0.0} us, allocated: {bytes:0.##} bytes per frame (3600 frames after 40 s of play, picture offset {offsetMs} ms)");
        EngineLog.Enabled = true;
    }
}
