using System;
using System.Collections;
using Tami.Engine.Frame;

namespace Tami.Engine.Objects;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks the runtime calls.
/// Order for one component: Awake → OnEnable → Start (before its first frame) → FixedUpdate (per
/// physics step) → Update → LateUpdate → OnDisable → OnDestroy. Awake runs once, when its object
/// first becomes active in a live scene, even if the component itself is disabled. Start runs at the
/// next start point of the frame (frame begin, before Update, before LateUpdate) after the component
/// was first enabled, and only then does it join the per-phase lists.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool _enabled = true;

    internal bool EnableCalled { get; private set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int ExecutionOrder { get; private set; }

    internal PhaseMask Phases { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsDestroyed || !Awoken || !GameObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                CallEnable();
            }
            else
            {
                CallDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && EnableCalled && !IsDestroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The application was paused (true) or resumed (false) by the platform.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    internal override void InvokeAwake()
    {
        PhaseMask phases = PhaseTable.Of(GetType());
        Phases = phases;
        ExecutionOrder = PhaseTable.OrderOf(GetType());
        Awoken = true;
        Runtime.Guard(this, static b => b.Awake());
    }

    internal override void InvokeActivate()
    {
        if (_enabled && !EnableCalled)
        {
            CallEnable();
        }
    }

    internal override void InvokeDeactivate()
    {
        if (EnableCalled)
        {
            CallDisable();
        }
        // Routines belong to an active object; disabling only the component keeps them running.
        Runtime.Routines.StopAll(this);
    }

    internal override void InvokeDestroy()
    {
        Runtime.Routines.StopAll(this);
        Runtime.Guard(this, static b => b.OnDestroy());
    }

    private void CallEnable()
    {
        EnableCalled = true;
        Runtime.Guard(this, static b => b.OnEnable());
        if (!Started && !StartQueued && EnableCalled)
        {
            Runtime.QueueStart(this);
        }
    }

    private void CallDisable()
    {
        EnableCalled = false;
        Runtime.Guard(this, static b => b.OnDisable());
    }

    internal void InvokeStart() => Runtime.Guard(this, static b => b.Start());

    internal void InvokeFixedUpdate() => Runtime.Guard(this, static b => b.FixedUpdate());

    internal void InvokeUpdate() => Runtime.Guard(this, static b => b.Update());

    internal void InvokeLateUpdate() => Runtime.Guard(this, static b => b.LateUpdate());

    [Flags]
    internal enum PhaseMask
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }
}
