using System;
using Tami.Engine.Animation;
using Tami.Engine.Audio.Music;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Game.Flow;

namespace Tami.Game.Music;

/// <summary>
/// Chooses, at every scene change, the music part and the ambience part the music state machine
/// plays, by setting its triggers "Music " and "Ambience " + the part's name (or "Off"). Levels
/// take their parts by level number; the initial scene takes entry 0; intermissions turn the music
/// off and take their ambience by intermission number; any other scene turns both off.
/// </summary>
public sealed class MusicManager : Behaviour
{
    public const string MUSIC_PREFIX = "Music ";
    public const string AMBIENCE_PREFIX = "Ambience ";
    public const string OFF = "Off";

    public SceneLoader? sceneLoader;
    public Animator? musicStateMachine;
    public MusicPartNamed?[] levelMusic = Array.Empty<MusicPartNamed?>();
    public MusicPartNamed?[] levelAmbience = Array.Empty<MusicPartNamed?>();
    public MusicPartNamed?[] intermissionAmbience = Array.Empty<MusicPartNamed?>();

    private SceneEvents? _events;
    private SceneEvents.SceneChangedHandler? _handler;

    public static MusicManager? Instance { get; private set; }

    public void SceneChanged()
    {
        SceneLoader? loader = sceneLoader != null ? sceneLoader : SceneLoader.Instance;
        if (loader == null || musicStateMachine == null)
        {
            EngineLog.Error("MusicManager needs a scene loader and a music state machine", this);
            return;
        }
        int index = loader.CurrentSceneIndex;
        string name = loader.GetSceneName(index);
        musicStateMachine.ResetAllTriggers();
        int level = index == loader.InitialSceneIndex ? 0 : SceneExtensions.GetLevelNumber(name);
        PrepareNext(loader);
        if (level >= 0)
        {
            StartMusic(Entry(levelMusic, level, nameof(levelMusic), name));
            StartAmbience(Entry(levelAmbience, level, nameof(levelAmbience), name));
            return;
        }
        int intermission = SceneExtensions.GetIntermissionNumber(name);
        StartMusic(null);
        StartAmbience(intermission >= 0 ? Entry(intermissionAmbience, intermission, nameof(intermissionAmbience), name) : null);
    }

    public void StartMusic(MusicPartNamed? musicPart) => StartPart(musicPart, MUSIC_PREFIX);

    public void StartAmbience(MusicPartNamed? ambiencePart) => StartPart(ambiencePart, AMBIENCE_PREFIX);

    public void StartPart(MusicPartNamed? musicPart, string triggerPrefix) =>
        musicStateMachine?.SetTrigger(triggerPrefix + (musicPart != null ? musicPart.partName : OFF));

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => Subscribe();

    // The scene events may be created after this component; by the first frame they exist.
    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        if (_events != null && _handler is not null)
        {
            _events.SceneChanged -= _handler;
        }
        _events = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Subscribe()
    {
        SceneEvents? events = SceneEvents.Instance;
        if (_events != null || events == null)
        {
            return;
        }
        _handler ??= SceneChanged;
        _events = events;
        events.SceneChanged += _handler;
    }

    /// <summary>
    /// Has the next scene's music made in the background while this scene plays: music let go to
    /// keep memory low is then ready again when its scene starts, and starts on its bar.
    /// </summary>
    private void PrepareNext(SceneLoader loader)
    {
        int next = loader.NextSceneIndex;
        if (next < 0)
        {
            return;
        }
        string name = loader.GetSceneName(next);
        int level = SceneExtensions.GetLevelNumber(name);
        int intermission = SceneExtensions.GetIntermissionNumber(name);
        if (level >= 0)
        {
            ScorePreloader.Hurry(At(levelMusic, level)?.audioClip);
            ScorePreloader.Hurry(At(levelAmbience, level)?.audioClip);
        }
        else if (intermission >= 0)
        {
            ScorePreloader.Hurry(At(intermissionAmbience, intermission)?.audioClip);
        }
    }

    private static MusicPartNamed? At(MusicPartNamed?[] parts, int number) => number < parts.Length ? parts[number] : null;

    /// <summary>The array's entry for a number; a number it does not cover is an authoring mistake, reported and played as off.</summary>
    private MusicPartNamed? Entry(MusicPartNamed?[] parts, int number, string array, string scene)
    {
        if (number < parts.Length)
        {
            return parts[number];
        }
        EngineLog.WriteFormat(LogType.Error, this, "MusicManager: {0} has no entry {1} for scene '{2}'; playing nothing", array, number, scene);
        return null;
    }
}
