using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Flow;

namespace Tami.Bench.Flow;

/// <summary>
/// Long play: the real game headless, its scene loader taking it through the title and every level
/// in turn, round after round. After each round, with every collection done, it counts what is
/// alive (components in loaded scenes, renderers, cameras) and the managed heap; both must stay
/// flat from the first round to the last, within 5 %.
/// </summary>
public sealed class SoakBench : IBench
{
    private const double Tolerance = 0.05;

    public string Name => "soak";

    public string Description => "every scene in turn, round after round, headless: live objects and managed heap per round, flat within 5 % [rounds, default 500]";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "tami-soak");
        EngineLog.Enabled = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GameStartup.Start(Tami.Engine.Content.ContentLoader.FindRoot(AppContext.BaseDirectory));
        var loop = new HeadlessLoop(1.0 / 60.0);
        if (!loop.RunUntil(() => SceneLoader.Instance is { GameStarted: true }, 60 * 60))
        {
            throw new InvalidOperationException("the game did not start within a minute of game time");
        }
        SceneLoader loader = SceneLoader.Instance!;
        // The music is rendered at start (no cache is kept here): what stays resident after it.
        Console.WriteLine($"started in {clock.Elapsed.TotalSeconds:F1} s: managed heap committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6:F0} MB, resident {Environment.WorkingSet / 1e6:F0} MB");
        var scenes = new List<int> { loader.InitialSceneIndex };
        for (int i = loader.FirstLevelIndex; i < loader.List.Length; i++)
        {
            scenes.Add(i);
        }
        Console.WriteLine($"{scenes.Count} scenes a round ({string.Join(", ", scenes.ConvertAll(loader.GetSceneName))}), {rounds} rounds");
        Console.WriteLine("round  loads  components  renderers  cameras  heap MB");
        Sample? first = null;
        Dictionary<string, int>? firstKinds = null;
        Sample last = default;
        int loads = 0;
        for (int round = 1; round <= rounds; round++)
        {
            foreach (int scene in scenes)
            {
                loader.LoadScene(scene, saveProgress: false);
                // The load, then a second of play so that the scene's pieces start and run.
                loop.RunUntil(() => !loader.IsLoading, 60 * 30);
                loop.Run(60);
                loads++;
            }
            last = Sample.Take();
            // The first round fills the caches (rendered music, art, pools); later rounds must add nothing.
            first ??= last;
            firstKinds ??= Kinds();
            if (round == 1 || round == rounds || round % Math.Max(1, rounds / 10) == 0)
            {
                Console.WriteLine($"{round,5}  {loads,5}  {last.Components,10}  {last.Renderers,9}  {last.Cameras,7}  {last.HeapBytes / 1e6,7:F1}");
            }
        }
        EngineLog.Enabled = true;
        Sample start = first!.Value;
        Console.WriteLine($"{loads} loads in {clock.Elapsed.TotalSeconds:F0} s; from round 1 to round {rounds}:");
        Report("components", start.Components, last.Components);
        Report("renderers", start.Renderers, last.Renderers);
        Report("cameras", start.Cameras, last.Cameras);
        Report("managed heap", start.HeapBytes, last.HeapBytes);
        foreach ((string kind, int count) in Kinds())
        {
            int before = firstKinds!.GetValueOrDefault(kind);
            if (count != before)
            {
                Console.WriteLine($"    {kind}: {before} -> {count}");
            }
        }
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"resident set at the end: {Environment.WorkingSet / 1e6:F0} MB; managed heap committed {gc.TotalCommittedBytes / 1e6:F0} MB, peak resident {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:F0} MB");
    }

    /// <summary>Live components by type and scene, to name what grows.</summary>
    private static Dictionary<string, int> Kinds()
    {
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Component c in Runtime.FindObjectsOfType<Component>(includeInactive: true))
        {
            string kind = $"{c.GetType().Name} in {c.GameObject.Scene.Name}";
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        }
        return kinds;
    }

    private static void Report(string what, long from, long to)
    {
        double change = from == 0 ? (to == 0 ? 0 : double.PositiveInfinity) : (to - from) / (double)from;
        string verdict = Math.Abs(change) <= Tolerance ? "flat" : "GROWS";
        Console.WriteLine($"  {what,-13} {from,12:N0} -> {to,12:N0}  ({change * 100:+0.0;-0.0} %)  {verdict}");
    }

    private readonly record struct Sample(int Components, int Renderers, int Cameras, long HeapBytes)
    {
        public static Sample Take()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return new Sample(
                Runtime.FindObjectsOfType<Component>(includeInactive: true).Count,
                RenderSystem.Renderers.Count,
                Camera.All.Count,
                GC.GetTotalMemory(forceFullCollection: true));
        }
    }
}
