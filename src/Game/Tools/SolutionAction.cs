using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Tools;

/// <summary>
/// One player action of a recorded solution, at a beat counted from the level's start: a tap on a
/// piece, a drag of a piece to a cell, or a swipe of a piece in a direction.
/// </summary>
[Serializable]
public sealed class SolutionAction : ISerializationCallbackReceiver
{
    public float beat;
    public string tap = string.Empty;
    public string drag = string.Empty;
    public Vector2 to;
    public string swipe = string.Empty;
    public string direction = string.Empty;

    public string Target => tap.Length > 0 ? tap : drag.Length > 0 ? drag : swipe;

    public void OnBeforeSerialize()
    {
    }

    /// <summary>Checked when read, so that the error points at the action's own line.</summary>
    public void OnAfterDeserialize()
    {
        if (Problem() is string problem)
        {
            throw new FormatException(problem);
        }
    }

    /// <summary>Why the action cannot be played, or null.</summary>
    public string? Problem()
    {
        if (!float.IsFinite(beat) || beat < 0f)
        {
            return "'beat' must be a finite number of beats, 0 or later";
        }
        int kinds = (tap.Length > 0 ? 1 : 0) + (drag.Length > 0 ? 1 : 0) + (swipe.Length > 0 ? 1 : 0);
        if (kinds != 1)
        {
            return "needs exactly one of 'tap', 'drag' or 'swipe' naming a piece";
        }
        if (drag.Length > 0 && !(float.IsFinite(to.X) && float.IsFinite(to.Y)))
        {
            return "'to' must be a point of two finite numbers";
        }
        if (swipe.Length > 0 && direction is not ("left" or "right" or "up" or "down"))
        {
            return $"'direction' must be left, right, up or down, not '{direction}'";
        }
        return null;
    }

    public override string ToString() =>
        tap.Length > 0 ? $"beat {beat}: tap '{tap}'"
        : drag.Length > 0 ? $"beat {beat}: drag '{drag}' to {to}"
        : $"beat {beat}: swipe '{swipe}' {direction}";
}
