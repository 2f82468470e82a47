using System.Threading;
using Tami.Engine.Frame;

namespace Tami.Engine.Objects;

/// <summary>
/// Base of everything the runtime owns: scene objects, components and data assets.
/// A destroyed object compares equal to null, so holders of stale references see "none"
/// without having to track lifetimes themselves.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    private readonly int _instanceId = Interlocked.Increment(ref _nextId);
    private string _name = string.Empty;

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once destruction has taken effect (end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was requested.</summary>
    internal bool DestroyRequested { get; set; }

    public int GetInstanceId() => _instanceId;

    public override int GetHashCode() => _instanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => $"{_name} ({GetType().Name})";

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>Destroys a scene object, a component or an asset at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Runtime.RequestDestroy(target);
    }

    /// <summary>Destroys at once. Meant for tests and tools, not for code running inside a frame loop.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Runtime.DestroyNow(target);
    }

    public static T Instantiate<T>(T template) where T : EngineObject => ObjectCloner.Instantiate(template, null, null, null, false);

    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(template, null, null, parent, false);

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject => ObjectCloner.Instantiate(template, position, rotation, parent, true);

    internal virtual void OnDestroyedInternal()
    {
    }
}
