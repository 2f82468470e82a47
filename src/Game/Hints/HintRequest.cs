using System;
using System.Collections.Generic;
using System.Threading;
using Tami.Game.Tools;

namespace Tami.Game.Hints;

/// <summary>
/// A hint search under way. The searching side fills it once through <see cref="Complete"/>; the
/// frames poll <see cref="IsDone"/> and read the answer only after it is set.
/// </summary>
public sealed class HintRequest
{
    private IReadOnlyList<(CheckerMove Move, string After)> _steps = Array.Empty<(CheckerMove, string)>();
    private string? _problem;
    private int _done;

    public HintRequest(int level, string position)
    {
        Level = level;
        Position = position;
    }

    public int Level { get; }

    public string Position { get; }

    public bool IsDone => Volatile.Read(ref _done) == 1;

    /// <summary>The moves of a shortest solution from the position, each with the position it leads to.</summary>
    public IReadOnlyList<(CheckerMove Move, string After)> Steps => IsDone ? _steps : Array.Empty<(CheckerMove, string)>();

    /// <summary>Why there are no steps, once done; null when there are.</summary>
    public string? Problem => IsDone ? _problem : null;

    /// <summary>Sets the answer; a second call is ignored.</summary>
    public void Complete(IReadOnlyList<(CheckerMove Move, string After)> steps, string? problem)
    {
        if (Volatile.Read(ref _done) == 1)
        {
            return;
        }
        _steps = steps;
        _problem = problem;
        Volatile.Write(ref _done, 1);
    }
}
