using System;
using System.Numerics;

namespace Tami.Game.Tools;

/// <summary>
/// One player action of a recorded solution, at a beat counted from the level's start: a tap on a
/// piece, a drag of a piece to a cell, or a swipe of a piece in a direction.
/// </summary>
[Serializable]
public sealed class SolutionAction
{
    public float beat;
    public string tap = string.Empty;
    public string drag = string.Empty;
    public Vector2 to;
    public string swipe = string.Empty;
    public string direction = string.Empty;

    public string Target => tap.Length > 0 ? tap : drag.Length > 0 ? drag : swipe;

    public override string ToString() =>
        tap.Length > 0 ? $"beat {beat}: tap '{tap}'"
        : drag.Length > 0 ? $"beat {beat}: drag '{drag}' to {to}"
        : $"beat {beat}: swipe '{swipe}' {direction}";
}
