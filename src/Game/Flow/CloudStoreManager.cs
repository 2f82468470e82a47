using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>Loads the progression at start-up and refreshes it whenever the application regains focus.</summary>
public sealed class CloudStoreManager : Behaviour
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public SceneList? sceneList;
#pragma warning restore IDE1006, CA1051

    public delegate void OnSyncComplete();

#pragma warning disable IDE1006, CA1003 // the game's event names
    /// <summary>The first synchronisation ended (successfully or not).</summary>
    public event OnSyncComplete? onInitialize;

    /// <summary>A later synchronisation raised the unlocked level.</summary>
    public event OnSyncComplete? onUpdate;
#pragma warning restore IDE1006, CA1003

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
        onInitialize?.Invoke();
    }

    private void ProgressionUpdated(bool madeProgress)
    {
        if (madeProgress)
        {
            onUpdate?.Invoke();
        }
    }
}
