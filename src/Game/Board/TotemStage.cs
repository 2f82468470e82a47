using System;
using System.Collections.Generic;

namespace Tami.Game.Board;

/// <summary>
/// Which stage (0..3) the lit goals raise the totem to. The stage shown climbs one step for each
/// hit at a later clock and falls straight to its target when a goal goes dark.
/// </summary>
public sealed class TotemStage
{
    public const int TOP = 3;

    private readonly HashSet<Goal> _lit = new();
    private int _target = -1;
    private int _shown = -1;
    private double _lastRise = -1;

    /// <summary>The stage shown, or being moved to.</summary>
    public int Shown => _shown;

    /// <summary>The stage the shown one is heading for.</summary>
    public int Target => _target;

    /// <summary>Whether the last change went up.</summary>
    public bool Ascending { get; private set; }

    /// <summary>
    /// A ball reached <paramref name="goal"/> at <paramref name="clock"/>. Three goals make one stage
    /// each; two make one more than are lit; one goal climbs a stage per hit. Answers whether the shown stage changed.
    /// </summary>
    public bool Hit(Goal goal, double clock, int slices)
    {
        if (clock <= _lastRise)
        {
            return false;
        }
        int target;
        if (_lit.Add(goal))
        {
            target = _lit.Count + (slices == 2 ? 1 : 0);
        }
        else
        {
            target = slices == 1 ? _shown + 1 : _target;
        }
        if (!MoveTo(target))
        {
            return false;
        }
        _lastRise = clock;
        return true;
    }

    /// <summary><paramref name="goal"/> went dark; answers whether the shown stage changed.</summary>
    public bool Dark(Goal goal, int slices)
    {
        _lit.Remove(goal);
        return MoveTo(_lit.Count * (slices == 2 ? 2 : 1));
    }

    /// <summary>No goal is lit any more; the stage is not changed here.</summary>
    public void ClearLit() => _lit.Clear();

    /// <summary>Heads for <paramref name="value"/> (clamped to 0..3): one step up, or straight down. Answers whether the shown stage changed.</summary>
    public bool MoveTo(int value)
    {
        value = Math.Clamp(value, 0, TOP);
        if (value == _shown)
        {
            return false;
        }
        Ascending = _shown < value;
        _target = value;
        _shown = Ascending ? _shown + 1 : value;
        return true;
    }
}
