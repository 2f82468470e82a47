using System;
using Tami.Engine.Content;
using Tami.Engine.Objects;

namespace Tami.Game.Tools;

/// <summary>A level's recorded solution: the player's actions at beats, and how many beats it may take.</summary>
public sealed class Solution : DataAsset
{
    public int level;
    public float length = 64f;
    public SolutionAction[] actions = Array.Empty<SolutionAction>();

    /// <summary>
    /// Throws a <see cref="ContentException"/> for a solution that could never be played as written,
    /// rather than letting it run to its time limit or fail on a missing piece.
    /// </summary>
    public void Check()
    {
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw Error("'length' must be a finite number of beats above 0");
        }
        for (int i = 0; i < actions.Length; i++)
        {
            string? problem = actions[i] is null ? "it is empty" : actions[i].Problem();
            if (problem is not null)
            {
                throw Error($"action {i + 1}: {problem}");
            }
        }
    }

    private ContentException Error(string message) =>
        new(AssetPath.Length > 0 ? "content/" + AssetPath + ".yaml" : $"solution '{Name}'", 0, message);
}
