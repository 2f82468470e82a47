using System;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>Runs the game without a window: the real frame loop at 60 frames per second of game time.</summary>
internal static class HeadlessHost
{
    public static int Run(Options options, IPlayedRun? solver)
    {
        // Nothing is drawn without a window, so the draw list is not built either.
        Tami.Engine.Rendering.RenderSystem.BuildDrawList = false;
        var loop = new HeadlessLoop(1.0 / 60.0);
        if (solver is null)
        {
            double end = Time.UnscaledTimeAsDouble + (options.Seconds ?? 10.0) - (loop.FrameTime * 1e-6);
            loop.RunUntil(() => SceneManager.LastLoadError is not null || Application.IsQuitRequested || StopSignals.Received || Time.UnscaledTimeAsDouble >= end, int.MaxValue);
            return LoadFailure() ?? 0;
        }
        // A solution runs until it is decided (or the time given runs out, as a guard); the whole
        // game gets an hour of game time.
        double limit = options.Seconds ?? (options.Playthrough ? 3600.0 : 600.0);
        loop.RunUntil(() => solver.Result != SolutionPlayer.Outcome.Running || SceneManager.LastLoadError is not null || StopSignals.Received || Time.UnscaledTimeAsDouble >= limit, int.MaxValue);
        return LoadFailure() ?? Report(solver);
    }

    /// <summary>With no one to read the error screen, a scene that did not load ends the run.</summary>
    public static int? LoadFailure()
    {
        if (SceneManager.LastLoadError is not string error)
        {
            return null;
        }
        Console.Error.WriteLine("tami: a scene could not be loaded: " + error);
        return 1;
    }

    public static int Report(IPlayedRun solver)
    {
        switch (solver.Result)
        {
            case SolutionPlayer.Outcome.Solved:
                Console.WriteLine(solver.Message);
                return 0;
            case SolutionPlayer.Outcome.Failed:
                Console.Error.WriteLine("tami: " + solver.Message);
                return 3;
            default:
                Console.Error.WriteLine("tami: the solution was still running when the time ran out");
                return 3;
        }
    }
}
