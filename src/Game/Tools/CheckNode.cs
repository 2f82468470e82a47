using System.Collections.Generic;

namespace Tami.Game.Tools;

/// <summary>A distinct board position the checker reached: the first move sequence that led there and the positions one move on.</summary>
internal sealed class CheckNode
{
    public CheckNode(string state, IReadOnlyList<CheckerMove> path, bool solved, double beat)
    {
        State = state;
        Path = path;
        Solved = solved;
        Beat = beat;
    }

    public string State { get; }

    public IReadOnlyList<CheckerMove> Path { get; }

    public int Depth => Path.Count;

    public bool Solved { get; }

    public double Beat { get; }

    /// <summary>The moves that lead elsewhere and where they lead; filled when the node is expanded.</summary>
    public List<(CheckerMove Move, CheckNode To)> Next { get; } = new();
}
