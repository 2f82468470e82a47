using Tami.Engine.Objects;

namespace Tami.Game.Menu;

/// <summary>
/// Placed in an intermission, replaces the menu's continue time-out with the scene's own: optionally
/// with a first part the player cannot skip, and a hold (set by the scene's controls or animation)
/// that stops the time-out altogether. The extra time belongs to the scene's video and is stored with it.
/// </summary>
public sealed class ContinueTimeoutOverride : Behaviour
{
    public float timeout = 10f;
    public bool timeoutOnHold;
    public float unskippableTimeout = -1f;
    public float videoDependentTimeout;

    /// <summary>The active override, if any.</summary>
    public static ContinueTimeoutOverride? Instance { get; private set; }

    public float Timeout => timeoutOnHold ? float.PositiveInfinity : timeout + videoDependentTimeout;

    public bool TimeoutOnHold
    {
        get => timeoutOnHold;
        set => timeoutOnHold = value;
    }

    /// <summary>Seconds from the start of waiting during which a tap does not skip; negative: always skippable.</summary>
    public float UnskippableTimeout => unskippableTimeout + videoDependentTimeout;

    protected override void OnEnable() => Instance = this;

    // Whichever override was registered, none is active afterwards.
    protected override void OnDisable() => Instance = null;
}
