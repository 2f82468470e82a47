using Tami.Engine.Objects;

namespace Tami.Game.Support;

/// <summary>
/// A component that exists once: the first live, enabled object of type T registers as
/// <see cref="Instance"/>; later duplicates stay unregistered; disabling or destroying the
/// registered object frees the slot.
/// </summary>
public abstract class SingletonBehavior<T> : Behaviour where T : SingletonBehavior<T>
{
#pragma warning disable CA1000 // one slot per concrete type is the point of this class
    private static T? _instance;

    /// <summary>The registered instance, or null (a destroyed instance reads as null).</summary>
    public static T? Instance => _instance == null ? null : _instance;
#pragma warning restore CA1000

    private bool IsInstance
    {
        get => _instance != null && ReferenceEquals(_instance, this);
        set
        {
            if (value)
            {
                if (_instance == null)
                {
                    _instance = (T)this;
                    Initialized();
                }
            }
            else if (IsInstance)
            {
                _instance = null;
            }
        }
    }

    /// <summary>The creation step; overrides must call the base.</summary>
    protected override void Awake()
    {
        if (Enabled && GameObject.ActiveInHierarchy)
        {
            IsInstance = true;
        }
        OnAwake();
    }

    /// <summary>The enabling step; overrides must call the base.</summary>
    protected override void OnEnable() => IsInstance = true;

    /// <summary>The disabling step; overrides must call the base.</summary>
    protected override void OnDisable() => IsInstance = false;

    /// <summary>Called once on creation, after the registration attempt.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Called each time this object becomes the registered instance.</summary>
    protected virtual void Initialized()
    {
    }
}
