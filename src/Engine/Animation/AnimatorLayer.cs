using System;

namespace Tami.Engine.Animation;

/// <summary>
/// One state machine of a controller. Layers run in order each step; where two layers write the same
/// value the later one wins.
/// </summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string name = string.Empty;

    /// <summary>The state entered first; empty takes the first state.</summary>
    public string defaultState = string.Empty;

    /// <summary>Told of the enter and exit of every state of this layer.</summary>
    public StateMachineBehaviour[] behaviours = Array.Empty<StateMachineBehaviour>();
    public AnimatorState[] states = Array.Empty<AnimatorState>();

    /// <summary>Transitions checked before those of the state that is playing.</summary>
    public AnimatorTransition[] anyStateTransitions = Array.Empty<AnimatorTransition>();

    [NonSerialized]
    internal int defaultIndex;

    /// <summary>Line in its content file, when the loader recorded it; 0 otherwise.</summary>
    [NonSerialized]
    internal int line;

    public int IndexOfState(int stateHash)
    {
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i].hash == stateHash)
            {
                return i;
            }
        }
        return -1;
    }
}
