using System.Collections.Generic;

namespace Tami.Engine.Objects;

/// <summary>
/// A part of a scene object. The runtime drives the lifecycle; subclasses only override hooks.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject!;

    public Transform Transform => _gameObject!.Transform;

    public new string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    /// <summary>Awake has run (the object was active at least once).</summary>
    internal bool Awoken { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
    }

    /// <summary>Called when the object becomes active in a live scene for the first time.</summary>
    internal virtual void InvokeAwake()
    {
    }

    /// <summary>Called when the component stops taking part (object deactivated or component destroyed).</summary>
    internal virtual void InvokeDeactivate()
    {
    }

    /// <summary>Called when the object becomes active in a live scene (after awake, or again later).</summary>
    internal virtual void InvokeActivate()
    {
    }

    internal virtual void InvokeDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => _gameObject!.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => _gameObject!.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => _gameObject!.GetComponents<T>();

    public void GetComponents<T>(List<T> results) where T : class => _gameObject!.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject!.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject!.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _gameObject!.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
