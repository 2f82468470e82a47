using System;
using Tami.Engine.Content;
using Tami.Engine.Objects;

namespace Tami.Game.Tools;

/// <summary>A level's recorded solution: the player's actions at beats, and how many beats it may take.</summary>
public sealed class Solution : DataAsset, ISerializationCallbackReceiver
{
    public int level;
    public float length = 64f;
    public SolutionAction[] actions = Array.Empty<SolutionAction>();

    public void OnBeforeSerialize()
    {
    }

    /// <summary>A recording is checked when read, so that a damaged one is refused with its place in the file.</summary>
    public void OnAfterDeserialize()
    {
        if (Problem() is string problem)
        {
            throw new FormatException(problem);
        }
    }

    /// <summary>
    /// Throws a <see cref="ContentException"/> for a solution that could never be played as written,
    /// rather than letting it run to its time limit or fail on a missing piece; one made in code
    /// is not read, so the player checks it here.
    /// </summary>
    public void Check()
    {
        if (Problem() is string problem)
        {
            throw new ContentException(AssetPath.Length > 0 ? "content/" + AssetPath + ".yaml" : $"solution '{Name}'", 0, problem);
        }
    }

    private string? Problem()
    {
        if (!float.IsFinite(length) || length <= 0f)
        {
            return "'length' must be a finite number of beats above 0";
        }
        for (int i = 0; i < actions.Length; i++)
        {
            string? problem = actions[i] is null ? "it is empty" : actions[i].Problem();
            if (problem is not null)
            {
                return $"action {i + 1}: {problem}";
            }
            if (i > 0 && actions[i].beat < actions[i - 1].beat)
            {
                return $"action {i + 1}: the actions must be in beat order, and beat {actions[i].beat} comes after beat {actions[i - 1].beat}";
            }
        }
        return null;
    }
}
