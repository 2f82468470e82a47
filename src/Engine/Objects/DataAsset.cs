using Tami.Engine.Frame;

namespace Tami.Engine.Objects;

/// <summary>
/// Shared authored data (settings, sound assets, service assets …). One instance per content file,
/// shared by every scene that references it; it keeps its run-time state for the whole run.
/// OnEnable runs when it is loaded, OnDisable and OnDestroy when it is unloaded.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private bool _enabled;

    /// <summary>The content path it was loaded from, or empty for one made in code.</summary>
    public string AssetPath { get; internal set; } = string.Empty;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Makes an asset in code and runs its loading hooks, as the content loader does.</summary>
    public static T Create<T>() where T : DataAsset, new()
    {
        var asset = new T();
        asset.Activate();
        return asset;
    }

    internal void Activate()
    {
        if (_enabled)
        {
            return;
        }
        Runtime.TrackAsset(this);
        Runtime.Guard(this, static a => a.Awake());
        _enabled = true;
        Runtime.Guard(this, static a => a.OnEnable());
    }

    internal void InvokeDisable()
    {
        if (!_enabled)
        {
            return;
        }
        _enabled = false;
        Runtime.Guard(this, static a => a.OnDisable());
    }

    internal void InvokeDestroy() => Runtime.Guard(this, static a => a.OnDestroy());
}
