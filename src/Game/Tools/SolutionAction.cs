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
#pragma warning disable IDE1006, CA1051 // authored field names
    public float beat;
    public string tap = string.Empty;
    public string drag = string.Empty;
    public Vector2 to;
    public string swipe = string.Empty;
    public string direction = string.Empty;
#pragma warning restore IDE1006, CA1051

    public string Target => tap.Length > 0 ? tap : drag.Length > 0 ? drag : swipe;

    public void OnBeforeSerialize()
    {
    }

    /// <summary>A recording is checked when read, so that a damaged one is refused rather than played wrongly.</summary>
    public void OnAfterDeserialize()
    {
        int kinds = (tap.Length > 0 ? 1 : 0) + (drag.Length > 0 ? 1 : 0) + (swipe.Length > 0 ? 1 : 0);
        if (kinds != 1)
        {
            throw new FormatException("an action is exactly one of tap, drag (with 'to') or swipe (with 'direction')");
        }
        if (beat < 0)
        {
            throw new FormatException($"the beat {beat} is before the level's start");
        }
        if (swipe.Length > 0 && direction is not ("left" or "right" or "up" or "down"))
        {
            throw new FormatException($"a swipe's direction is left, right, up or down, not '{direction}'");
        }
    }

    public override string ToString() =>
        tap.Length > 0 ? $"beat {beat}: tap '{tap}'"
        : drag.Length > 0 ? $"beat {beat}: drag '{drag}' to {to}"
        : $"beat {beat}: swipe '{swipe}' {direction}";
}
