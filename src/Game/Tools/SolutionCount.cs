using System;
using System.Collections.Generic;
using System.Linq;

namespace Tami.Game.Tools;

/// <summary>
/// The distinct solutions among the explored positions: move sequences from the start that never
/// pass a position twice and stop at the first solved position they reach. Sequences that make the
/// same moves in another order and end in the same position are one solution, and a solution whose
/// moves include all of a shorter one's (an emitter switched off and on again on the way) is that
/// shorter one with a detour, so it is not counted either.
/// </summary>
public sealed class SolutionCount
{
    private readonly SortedDictionary<int, Dictionary<string, List<string>>> _found = new();
    private SortedDictionary<int, int>? _byLength;

    /// <summary>Distinct solutions by their number of moves.</summary>
    public SortedDictionary<int, int> ByLength => _byLength ??= Sift();

    public int Distinct => ByLength.Values.Sum();

    /// <summary>Every working order of every solution's moves, detours included.</summary>
    public int Orders { get; private set; }

    /// <summary>Distinct solutions with fewer than <paramref name="moves"/> moves.</summary>
    public int ShorterThan(int moves) => ByLength.Where(p => p.Key < moves).Sum(p => p.Value);

    internal static SolutionCount Of(CheckNode root, int longest)
    {
        var count = new SolutionCount();
        count.Walk(root, new List<CheckerMove>(), longest, new HashSet<CheckNode>());
        return count;
    }

    private static bool Contains(List<string> moves, List<string> shorter)
    {
        var left = new List<string>(moves);
        foreach (string m in shorter)
        {
            if (!left.Remove(m))
            {
                return false;
            }
        }
        return true;
    }

    private SortedDictionary<int, int> Sift()
    {
        var kept = new List<List<string>>();
        var counts = new SortedDictionary<int, int>();
        foreach ((int length, Dictionary<string, List<string>> solutions) in _found)
        {
            var added = new List<List<string>>();
            foreach (List<string> moves in solutions.Values)
            {
                if (!kept.Any(shorter => Contains(moves, shorter)))
                {
                    added.Add(moves);
                }
            }
            kept.AddRange(added);
            if (added.Count > 0)
            {
                counts[length] = added.Count;
            }
        }
        return counts;
    }

    private void Walk(CheckNode node, List<CheckerMove> moves, int longest, HashSet<CheckNode> onPath)
    {
        if (node.Solved)
        {
            Orders++;
            List<string> sorted = moves.Select(m => m.ToString()).Order(StringComparer.Ordinal).ToList();
            if (!_found.TryGetValue(moves.Count, out Dictionary<string, List<string>>? found))
            {
                _found[moves.Count] = found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            }
            found.TryAdd(string.Join("\n", sorted) + "\n=" + node.State, sorted);
            return;
        }
        if (moves.Count == longest)
        {
            return;
        }
        onPath.Add(node);
        foreach ((CheckerMove move, CheckNode next) in node.Next)
        {
            if (!onPath.Contains(next))
            {
                moves.Add(move);
                Walk(next, moves, longest, onPath);
                moves.RemoveAt(moves.Count - 1);
            }
        }
        onPath.Remove(node);
    }
}
