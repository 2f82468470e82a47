using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>Loads the progression at start-up and refreshes it whenever the application regains focus.</summary>
public sealed class CloudStoreManager : Behaviour
{
    public SceneList? sceneList;

    public delegate void OnSyncComplete();

    /// <summary>The first synchronisation ended (successfully or not).</summary>
    public event OnSyncComplete? OnInitialize;

    /// <summary>A later synchronisation raised the unlocked level.</summary>
    public event OnSyncComplete? OnUpdate;

    public static CloudStoreManager? Instance { get; private set; }

    public bool Initialized { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Initialized = false;
    }

    protected override void Start() => sceneList?.InitProgression(ProgressionInitialized);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && Initialized)
        {
            sceneList?.CheckProgressionUpdate(ProgressionUpdated);
        }
    }

    private void ProgressionInitialized()
    {
        Initialized = true;
        OnInitialize?.Invoke();
    }

    private void ProgressionUpdated(bool madeProgress)
    {
        if (madeProgress)
        {
            OnUpdate?.Invoke();
        }
    }
}
