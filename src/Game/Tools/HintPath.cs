using System;
using System.Collections.Generic;

namespace Tami.Game.Tools;

/// <summary>
/// What a hint search found from one position: the moves of a shortest solution from there, each
/// with the position it leaves, or why there is none.
/// </summary>
public sealed class HintPath
{
    /// <summary>The position searched from.</summary>
    public required string From { get; init; }

    /// <summary>The moves in order, each with the position it leads to; empty when there is no solution (or nothing is left to do).</summary>
    public IReadOnlyList<(CheckerMove Move, string After)> Steps { get; init; } = Array.Empty<(CheckerMove, string)>();

    /// <summary>Why no move is given: null when <see cref="Steps"/> holds a solution.</summary>
    public string? Problem { get; init; }

    public int Positions { get; init; }

    public TimeSpan Elapsed { get; init; }
}
