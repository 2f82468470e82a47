using System;
using System.Collections.Generic;
using System.Diagnostics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Rendering;
using Tami.Game.Flow;

namespace Tami.Game.Tools;

/// <summary>
/// Searches a level for solutions by playing the real board headless: breadth first over move
/// sequences on the beat grid, one run per candidate, positions told apart by the pieces'
/// configuration so that each one is explored once. Stops a solution's length plus two moves
/// deep to count the alternatives, or at the budget.
/// </summary>
public sealed class LevelChecker
{
    private const float DEFAULT_BEATS = 32f;

    private readonly string _contentRoot;

    public LevelChecker(string contentRoot, CheckBudget? budget = null)
    {
        _contentRoot = contentRoot;
        Budget = budget ?? new CheckBudget();
    }

    public CheckBudget Budget { get; }

    /// <summary>Checks one board. Runs the game's runtime itself: nothing else may be running in it.</summary>
    public CheckReport Check(CheckTarget target) => Quietly(() => Search(target));

    /// <summary>Runs a search with the draw list off and the log quiet, and leaves the runtime empty.</summary>
    internal static T Quietly<T>(Func<T> search)
    {
        bool drawing = RenderSystem.BuildDrawList;
        ILogHandler log = EngineLog.Handler;
        RenderSystem.BuildDrawList = false;
        EngineLog.Handler = new QuietLog(log);
        try
        {
            return search();
        }
        finally
        {
            Runtime.Reset();
            SceneLoader.StartSceneOverride = -1;
            RenderSystem.BuildDrawList = drawing;
            EngineLog.Handler = log;
        }
    }

    /// <summary>The beats a candidate from the level's start may take.</summary>
    internal static float BeatsOf(CheckBudget budget, Solution? recorded) => budget.Beats > 0 ? budget.Beats : recorded?.length ?? DEFAULT_BEATS;

    private CheckReport Search(CheckTarget target)
    {
        var clock = Stopwatch.StartNew();
        Runtime.Reset();
        Solution? recorded = target.Recorded(GameStartup.Boot(_contentRoot));
        float beats = BeatsOf(Budget, recorded);
        int? recordedMoves = recorded?.actions.Length;

        var run = new BoardRun(_contentRoot, target, Budget, beats);
        var nodes = new Dictionary<string, CheckNode>(StringComparer.Ordinal);
        RunOutcome first = run.Play(Array.Empty<CheckerMove>(), _ => false);
        var root = new CheckNode(first.State, Array.Empty<CheckerMove>(), first.Solved == true, first.Beat);
        nodes.Add(root.State, root);
        CheckNode? shortest = root.Solved ? root : null;
        string? cutOff = null;
        var frontier = new List<CheckNode> { root };
        for (int depth = 0; frontier.Count > 0 && cutOff is null; depth++)
        {
            int deepest = shortest is null ? Budget.MaxMoves : Math.Min(Budget.MaxMoves, shortest.Depth + 2);
            if (depth >= deepest)
            {
                cutOff = shortest is null || deepest < shortest.Depth + 2 ? $"{Budget.MaxMoves} moves" : null;
                break;
            }
            var next = new List<CheckNode>();
            foreach (CheckNode node in frontier)
            {
                // A solved position ends its sequences: moving on from it is no new solution.
                if (!node.Solved && !Expand(Budget, node, run, nodes, next, ref shortest))
                {
                    cutOff = $"{Budget.MaxStates} positions";
                    break;
                }
            }
            frontier = next;
        }
        clock.Stop();
        return new CheckReport
        {
            Target = target,
            Beats = beats,
            Budget = Budget,
            Shortest = shortest?.Path,
            ShortestBeat = shortest?.Beat ?? 0,
            Solutions = shortest is null ? new SolutionCount() : SolutionCount.Of(root, shortest.Depth + 2),
            RecordedMoves = recordedMoves,
            MovesOffered = run.Moves.Count,
            Positions = nodes.Count,
            Runs = run.Runs,
            Frames = run.FramesRun,
            Elapsed = clock.Elapsed,
            CutOff = cutOff,
        };
    }

    /// <summary>Follows every move from <paramref name="node"/>; false when the position budget ran out first.</summary>
    internal static bool Expand(CheckBudget budget, CheckNode node, BoardRun run, Dictionary<string, CheckNode> nodes, List<CheckNode> next, ref CheckNode? shortest)
    {
        Dictionary<CheckerMove, string> leads = run.Explore(node.Path, node.State);
        foreach (CheckerMove move in run.Moves)
        {
            if (nodes.Count >= budget.MaxStates)
            {
                return false;
            }
            var path = new List<CheckerMove>(node.Path) { move };
            // A position already known needs no run of its own; a new one is played from the start.
            if (!leads.TryGetValue(move, out string? state) || !nodes.TryGetValue(state, out CheckNode? child))
            {
                RunOutcome outcome = run.Play(path, nodes.ContainsKey);
                if (!nodes.TryGetValue(outcome.State, out child))
                {
                    child = new CheckNode(outcome.State, path, outcome.Solved == true, outcome.Beat);
                    nodes.Add(child.State, child);
                    next.Add(child);
                    shortest ??= child.Solved ? child : null;
                }
            }
            if (child != node)
            {
                node.Next.Add((move, child));
            }
        }
        return true;
    }
}
