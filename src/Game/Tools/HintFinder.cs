using System;
using System.Collections.Generic;
using System.Diagnostics;
using Tami.Game.Flow;

namespace Tami.Game.Tools;

/// <summary>
/// Finds the next moves of a shortest solution from a position of a level, by the level checker's
/// search on the real board: the position is set up from the level's start by the player's own
/// kinds of moves, then searched breadth first until the first solved position.
/// </summary>
public sealed class HintFinder
{
    private readonly string _contentRoot;

    public HintFinder(string contentRoot, CheckBudget? budget = null)
    {
        _contentRoot = contentRoot;
        Budget = budget ?? new CheckBudget();
    }

    public CheckBudget Budget { get; }

    /// <summary>
    /// Searches from <paramref name="from"/> (a position as <see cref="BoardState.Read"/> writes it),
    /// or from the level's start. Runs the game's runtime itself: nothing else may be running in it.
    /// </summary>
    public HintPath Find(CheckTarget target, string? from = null) => LevelChecker.Quietly(() => Search(target, from));

    private HintPath Search(CheckTarget target, string? from)
    {
        var clock = Stopwatch.StartNew();
        Tami.Engine.Frame.Runtime.Reset();
        float beats = LevelChecker.BeatsOf(Budget, target.Recorded(GameStartup.Boot(_contentRoot)));
        List<CheckerMove> setup = new();
        if (from is not null)
        {
            var reach = new BoardRun(_contentRoot, target, Budget, beats);
            if (reach.Reach(from.Split(BoardState.SEPARATOR)) is not List<CheckerMove> found)
            {
                return new HintPath { From = from, Problem = $"{target.Title}: the position '{from}' cannot be set up from the level's start", Elapsed = clock.Elapsed };
            }
            setup = found;
        }
        // The moves that set the position up take beats of their own; the solution still has its full budget after them.
        var run = new BoardRun(_contentRoot, target, Budget, beats + (setup.Count * Budget.Spacing));
        RunOutcome first = run.Play(setup, _ => false);
        var root = new CheckNode(first.State, setup, first.Solved == true, first.Beat);
        if (from is not null && first.State != from)
        {
            return new HintPath { From = from, Problem = $"{target.Title}: the moves that set up '{from}' led to '{first.State}'", Elapsed = clock.Elapsed };
        }
        var nodes = new Dictionary<string, CheckNode>(StringComparer.Ordinal) { [root.State] = root };
        CheckNode? shortest = root.Solved ? root : null;
        var frontier = new List<CheckNode> { root };
        for (int depth = 0; shortest is null && frontier.Count > 0 && depth < Budget.MaxMoves; depth++)
        {
            var next = new List<CheckNode>();
            foreach (CheckNode node in frontier)
            {
                if (!LevelChecker.Expand(Budget, node, run, nodes, next, ref shortest))
                {
                    return new HintPath { From = root.State, Problem = $"{target.Title}: no solution within {Budget.MaxStates} positions", Positions = nodes.Count, Elapsed = clock.Elapsed };
                }
                if (shortest is not null)
                {
                    break;
                }
            }
            frontier = next;
        }
        if (shortest is null)
        {
            string why = frontier.Count == 0 ? "no reachable position is solved" : $"no solution within {Budget.MaxMoves} moves";
            return new HintPath { From = root.State, Problem = $"{target.Title}: {why}", Positions = nodes.Count, Elapsed = clock.Elapsed };
        }
        return new HintPath { From = root.State, Steps = StepsTo(root, shortest), Positions = nodes.Count, Elapsed = clock.Elapsed };
    }

    // Each node's path is its parent's plus one move, so the edges from the root spell the way to the solution.
    private static List<(CheckerMove, string)> StepsTo(CheckNode root, CheckNode solved)
    {
        var steps = new List<(CheckerMove, string)>();
        CheckNode node = root;
        for (int i = root.Depth; i < solved.Depth; i++)
        {
            CheckerMove move = solved.Path[i];
            node = node.Next.Find(e => e.Move == move).To;
            steps.Add((move, node.State));
        }
        return steps;
    }
}
