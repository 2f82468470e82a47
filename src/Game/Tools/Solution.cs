using System;
using Tami.Engine.Objects;

namespace Tami.Game.Tools;

/// <summary>A level's recorded solution: the player's actions at beats, and how many beats it may take.</summary>
public sealed class Solution : DataAsset
{
    public int level;
    public float length = 64f;
    public SolutionAction[] actions = Array.Empty<SolutionAction>();
}
