using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;

namespace Tami.Game.Tools;

/// <summary>What the level checker found on one board, and what it cost.</summary>
public sealed class CheckReport
{
    /// <summary>From this level on a solution of one move or none makes the level trivial.</summary>
    public const int FIRST_NON_TRIVIAL_LEVEL = 3;

    public required CheckTarget Target { get; init; }

    public required CheckBudget Budget { get; init; }

    /// <summary>The beats a candidate had to raise the totem.</summary>
    public float Beats { get; init; }

    /// <summary>The shortest solution found, or null when none was within the budget.</summary>
    public IReadOnlyList<CheckerMove>? Shortest { get; init; }

    public double ShortestBeat { get; init; }

    /// <summary>The solutions up to the shortest length plus two.</summary>
    public SolutionCount Solutions { get; init; } = new();

    /// <summary>The moves of the recorded solution, when the level has one.</summary>
    public int? RecordedMoves { get; init; }

    public int MovesOffered { get; init; }

    /// <summary>Distinct board positions reached.</summary>
    public int Positions { get; init; }

    /// <summary>Headless plays of the board.</summary>
    public int Runs { get; init; }

    public long Frames { get; init; }

    public TimeSpan Elapsed { get; init; }

    /// <summary>Which limit stopped the search early, or null when it went as deep as it meant to.</summary>
    public string? CutOff { get; init; }

    public bool Solvable => Shortest is not null;

    public bool Trivial => Shortest is { Count: <= 1 } && Target.Level >= FIRST_NON_TRIVIAL_LEVEL;

    /// <summary>An unsolvable or trivial level fails the check.</summary>
    public bool Passed => Solvable && !Trivial;

    public int DistinctSolutions => Solutions.Distinct;

    /// <summary>Distinct solutions shorter than the recorded one.</summary>
    public int Shortcuts => RecordedMoves is int recorded ? Solutions.ShorterThan(recorded) : 0;

    public double PositionsPerSecond => Elapsed.TotalSeconds > 0 ? Positions / Elapsed.TotalSeconds : 0;

    public double RunsPerSecond => Elapsed.TotalSeconds > 0 ? Runs / Elapsed.TotalSeconds : 0;

    /// <summary>The shortest solution as a recording, each move on its beat of the grid.</summary>
    public Solution ToSolution()
    {
        IReadOnlyList<CheckerMove> moves = Shortest ?? throw new InvalidOperationException($"{Target.Title} has no solution to record");
        Solution solution = Engine.Objects.DataAsset.Create<Solution>();
        solution.level = Target.Level;
        solution.length = Beats;
        solution.actions = moves.Select((m, i) => m.At(Budget.BeatOf(i))).ToArray();
        return solution;
    }

    private static string Moves(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " move" : " moves");

    public string Format()
    {
        var b = new StringBuilder();
        string recorded = RecordedMoves is int r ? $" (recorded: {r})" : string.Empty;
        if (Shortest is null)
        {
            b.Append(CultureInfo.InvariantCulture, $"{Target.Title}: UNSOLVABLE within {Beats} beats and ");
            b.AppendLine(CutOff is null ? "every reachable position" : $"{CutOff}{recorded}");
        }
        else
        {
            string verdict = Trivial ? "TRIVIAL" : "solvable";
            b.AppendLine(CultureInfo.InvariantCulture, $"{Target.Title}: {verdict}, shortest solution {Moves(Shortest.Count)}{recorded}, totem up at beat {ShortestBeat:0.0}");
            for (int i = 0; i < Shortest.Count; i++)
            {
                b.AppendLine(CultureInfo.InvariantCulture, $"    beat {Budget.BeatOf(i)}: {Shortest[i]}");
            }
            string lengths = string.Join(", ", Solutions.ByLength.Select(p => $"{p.Value} of {Moves(p.Key)}"));
            b.AppendLine(CultureInfo.InvariantCulture, $"  distinct solutions up to {Shortest.Count + 2} moves: {DistinctSolutions} ({lengths}; {Solutions.Orders} move orders)");
            string shortcuts = RecordedMoves is null ? "no recording to compare"
                : Shortcuts == 0 ? "none"
                : $"{Shortcuts} distinct solution{(Shortcuts == 1 ? string.Empty : "s")} shorter than the recording, the shortest above";
            b.AppendLine(CultureInfo.InvariantCulture, $"  shortcuts: {shortcuts}");
        }
        string limit = CutOff is null ? "complete" : "cut off at " + CutOff;
        b.Append(CultureInfo.InvariantCulture, $"  searched {Positions} positions ({Moves(MovesOffered)} each) in {Runs} runs, {Elapsed.TotalSeconds:0.0} s: {PositionsPerSecond:0} positions/s, {RunsPerSecond:0} runs/s; {limit}");
        return b.ToString();
    }
}
