using System;

namespace Tami.Engine.Animation;

/// <summary>A state of a layer: a motion played at a speed, behaviours told of its enter and exit, and its ways out.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = string.Empty;
    public float speed = 1f;
    public bool loop;
    public Motion motion = new();
    public StateMachineBehaviour[] behaviours = Array.Empty<StateMachineBehaviour>();
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();

    /// <summary>
    /// A float parameter that sets the normalized time instead of the clock (a motion kept in step with
    /// something else, such as the music). Events then fire only while it moves forward.
    /// </summary>
    public string timeParameter = string.Empty;

    [NonSerialized]
    internal int timeParameterIndex = -1;

    [NonSerialized]
    internal int hash;

    /// <summary>Line in its content file, when the loader recorded it; 0 otherwise.</summary>
    [NonSerialized]
    internal int line;

    [NonSerialized]
    internal float length;

    /// <summary>Events sorted by time.</summary>
    [NonSerialized]
    internal AnimationEvent[] events = Array.Empty<AnimationEvent>();

    public int NameHash => hash;

    /// <summary>Seconds of one pass of the motion.</summary>
    public float Length => length;
}
