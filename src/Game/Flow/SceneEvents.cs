using System;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;

namespace Tami.Game.Flow;

/// <summary>
/// Turns the engine's "active scene changed" into the game's events: a scene changed, the level
/// changed, and the kind of scene changed between level and non-level. Lives in the meta scene,
/// so its listeners subscribe once and hear every change of the run.
/// </summary>
public sealed class SceneEvents : Behaviour
{
    /// <summary>A scene that counts as a level without a level name.</summary>
    public const int UNNAMED_LEVEL = 999;

    public const string EXPERIMENTS_PATH = "Assets/Scenes/Experiments/";

    public AuthoredEvent onLevelChanged = new();
    public AuthoredBoolEvent onTypeChanged = new();

    private bool _firstSceneChange = true;
    private int _lastLevelNumber = -1;
    private SceneManager.ActiveSceneChangedHandler? _handler;

    public delegate void SceneChangedHandler();

    public delegate void LevelChangedHandler(int sequenceNumber);

    public delegate void TypeChangedHandler(bool isLevel);

    public event SceneChangedHandler? SceneChanged;

    public event LevelChangedHandler? LevelChanged;

    public event TypeChangedHandler? TypeChanged;

    public static SceneEvents? Instance { get; private set; }

    /// <summary>Pauses all audio and scaled time; unscaled time runs on. False restores a time scale of exactly 1.</summary>
    public static bool Pause
    {
        set
        {
            AudioSystem.Paused = value;
            Time.TimeScale = value ? 0f : 1f;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        LevelChanged += _ => onLevelChanged.Invoke();
        TypeChanged += isLevel => onTypeChanged.Invoke(isLevel);
    }

    protected override void OnEnable()
    {
        _handler ??= (_, newScene) => HandleSceneChange(newScene);
        SceneManager.ActiveSceneChanged += _handler;
    }

    protected override void OnDisable() => SceneManager.ActiveSceneChanged -= _handler;

    // Every listener gets an initial report of the scene that is active now.
    protected override void Start() => HandleSceneChange(SceneManager.GetActiveScene());

    private void HandleSceneChange(Scene newScene)
    {
        if (SceneManager.SceneCount < 2 || newScene == GameObject.Scene)
        {
            return;
        }
        int old = _lastLevelNumber;
        int level = SceneExtensions.GetLevelNumber(newScene.Name);
        if (level == -1)
        {
            int buildIndex = newScene.BuildIndex;
            int inBuild = SceneManager.SceneCountInBuildSettings;
            if (buildIndex < 0 || buildIndex >= inBuild)
            {
                EngineLog.WarningFormat("Scene '{0}' got activated, but is not in build list, having index {1} of {2} scenes", newScene.Path, buildIndex, inBuild);
                level = UNNAMED_LEVEL;
            }
            else if (newScene.Path.StartsWith(EXPERIMENTS_PATH, StringComparison.Ordinal))
            {
                level = UNNAMED_LEVEL;
            }
        }
        _lastLevelNumber = level;
        if ((old < 0) != (level < 0) || _firstSceneChange)
        {
            TypeChanged?.Invoke(level >= 0);
        }
        if (level >= 0)
        {
            LevelChanged?.Invoke(level);
        }
        SceneChanged?.Invoke();
        _firstSceneChange = false;
    }
}
