using System;
using Tami.Engine.Frame;
using Tami.Engine.Timing;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>Runs the game without a window: the real frame loop at 60 frames per second of game time.</summary>
internal static class HeadlessHost
{
    public static int Run(Options options, SolutionPlayer? solver)
    {
        // Nothing is drawn without a window, so the draw list is not built either.
        Tami.Engine.Rendering.RenderSystem.BuildDrawList = false;
        var loop = new HeadlessLoop(1.0 / 60.0);
        if (solver is null)
        {
            loop.RunFor(options.Seconds ?? 10.0);
            return 0;
        }
        // A solution runs until it is decided (or the time given runs out, as a guard).
        double limit = options.Seconds ?? 600.0;
        loop.RunUntil(() => solver.Result != SolutionPlayer.Outcome.Running || Time.UnscaledTimeAsDouble >= limit, int.MaxValue);
        return Report(solver);
    }

    public static int Report(SolutionPlayer solver)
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
