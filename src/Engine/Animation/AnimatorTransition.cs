using System;

namespace Tami.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state of a layer). It needs at least one condition or an exit
/// time. With an exit time, a looping state offers the transition each time its play head crosses the
/// exit time within a pass (exit times below 1), or once the normalized time has reached it (1 and above);
/// a state that does not loop offers it from the exit time on.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>Name of the destination state in the same layer.</summary>
    public string to = string.Empty;
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration;

    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset;

    /// <summary>Only for transitions from any state: may it re-enter the state that is playing.</summary>
    public bool canTransitionToSelf;

    [NonSerialized]
    internal int destination = -1;

    /// <summary>Line in its content file, when the loader recorded it; 0 otherwise.</summary>
    [NonSerialized]
    internal int line;
}
