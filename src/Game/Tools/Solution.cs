using System;
using Tami.Engine.Objects;

namespace Tami.Game.Tools;

/// <summary>A level's recorded solution: the player's actions at beats, and how many beats it may take.</summary>
public sealed class Solution : DataAsset, ISerializationCallbackReceiver
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public int level;
    public float length = 64f;
    public SolutionAction[] actions = Array.Empty<SolutionAction>();
#pragma warning restore IDE1006, CA1051

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        if (length <= 0)
        {
            throw new FormatException($"'length' is {length}; a solution needs a positive number of beats");
        }
        for (int i = 0; i < actions.Length; i++)
        {
            if (actions[i] is null)
            {
                throw new FormatException($"action {i + 1} is empty");
            }
            if (i > 0 && actions[i].beat < actions[i - 1].beat)
            {
                throw new FormatException($"the actions must be in beat order: {actions[i]} comes after beat {actions[i - 1].beat}");
            }
        }
    }
}
