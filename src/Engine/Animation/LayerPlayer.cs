namespace Tami.Engine.Animation;

/// <summary>What one layer of one animator is playing.</summary>
internal sealed class LayerPlayer
{
    public int state;

    /// <summary>Seconds into the state (motion time, already multiplied by the speeds); grows past the length.</summary>
    public double time;

    /// <summary>The default state has not been entered yet (before the first step after binding).</summary>
    public bool needsEnter = true;

    /// <summary>Events at exactly <see cref="time"/> are still due (after Play).</summary>
    public bool inclusive;

    /// <summary>The state being faded out, or -1.</summary>
    public int source = -1;
    public double sourceTime;
    public float fadeElapsed;
    public float fadeDuration;

    /// <summary>The transition picked in the current step, taken once every layer has picked.</summary>
    public AnimatorTransition? chosen;

    /// <summary>Binding slot per track, per state.</summary>
    public int[][] trackSlots = System.Array.Empty<int[]>();

    /// <summary>Receivers per event (sorted as the state's events), per state.</summary>
    public EventReceiver[][][] receivers = System.Array.Empty<EventReceiver[][]>();

    public StateMachineBehaviour[] layerBehaviours = System.Array.Empty<StateMachineBehaviour>();
    public StateMachineBehaviour[][] stateBehaviours = System.Array.Empty<StateMachineBehaviour[]>();
}
