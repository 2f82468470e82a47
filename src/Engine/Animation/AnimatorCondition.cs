using System;

namespace Tami.Engine.Animation;

/// <summary>A test of one parameter; a transition is taken only when all of its conditions hold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;

    [NonSerialized]
    internal int parameterIndex = -1;

    /// <summary>Line in its content file, when the loader recorded it; 0 otherwise.</summary>
    [NonSerialized]
    internal int line;
}
