using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>Lets authored objects react to the first and to later progress-raising synchronisations.</summary>
public sealed class CloudStoreListener : Behaviour
{
    public AuthoredEvent onInitialized = new();
    public AuthoredEvent onUpdate = new();

    private CloudStoreManager? _manager;

    protected override void Start()
    {
        _manager = CloudStoreManager.Instance;
        if (_manager == null)
        {
            EngineLog.Warning($"CloudStoreListener on '{GameObject.Name}' found no CloudStoreManager");
            return;
        }
        _manager.OnInitialize += RaiseInitialized;
        _manager.OnUpdate += RaiseUpdate;
        // A listener that starts late still hears the initialization exactly once.
        if (_manager.Initialized)
        {
            RaiseInitialized();
        }
    }

    // A listener in a content scene goes away before the manager does.
    protected override void OnDestroy()
    {
        if (_manager != null)
        {
            _manager.OnInitialize -= RaiseInitialized;
            _manager.OnUpdate -= RaiseUpdate;
        }
    }

    private void RaiseInitialized() => onInitialized.Invoke();

    private void RaiseUpdate() => onUpdate.Invoke();
}
