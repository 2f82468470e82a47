using System;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Flow;

/// <summary>
/// The passage from one content scene to the next, on the meta scene's camera: pan off the board,
/// change the background colour while the loading indicator shows the coming level, load the
/// scene, pan back on from the other side. Skip presses during the first two stages retarget the
/// passage. All timing is unscaled real time, so it runs while the game is paused.
/// </summary>
public sealed class SceneTransition : Behaviour
{
#pragma warning disable IDE1006, CA1051, CA1819 // authored field names
    public SceneLoader? sceneLoader;
    public AuthoredEvent transitionStarted = new();
    public AuthoredEvent transitionDone = new();
    public Color[] intermissionColors = Array.Empty<Color>();
    public GameObject? loadingGroup;
    public GameObject? previousButton;
    public GameObject? nextButton;
    public AnimationCurve movement = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float levelTransitionDuration = 1f;
    public float intermissionTransitionDuration = 1f;
    public float visibleFieldWidth = 10f;
    public float minLoadDuration = 1f;
    public float skipLoadDelay = 1f;
    public string musicChannelVolume = string.Empty;
    public string ambienceChannelVolume = string.Empty;
    public string videoChannelVolume = string.Empty;

    /// <summary>The game's mixer as authored content; handed over as <see cref="Mixer"/> on creation.</summary>
    public AudioMixerAsset? mixerAsset;
#pragma warning restore IDE1006, CA1051, CA1819

    private readonly TransitionStage[] stages;
    private readonly Action videoStarted;
    private CameraPan pan = null!;
    private BackgroundFade background = null!;
    private LoadingIndicator indicator = null!;
    private TransitionFades fades = null!;
    private State movementState;
    private float duration = 1f;
    private float nextStageTime;
    private float stageStartTime;
    private float transitionStartTime;
    private bool forward = true;
    private int loadSceneIndex;
    private int loadLevelNumber = -1;
    private bool loading;
    private bool initializing;
    private bool toVideo;

    public SceneTransition()
    {
        // The passage stage by stage. It begins from None only when asked, and Done passes straight on to None.
        stages = new TransitionStage[]
        {
            new(State.None, StageWait.Request, State.Out, () => { }),
            new(State.Out, StageWait.StageTime, State.Prepare, EnterOut),
            new(State.Prepare, StageWait.StageTime, State.Load, EnterPrepare),
            new(State.Load, StageWait.SceneChange, State.Loaded, EnterLoad),
            new(State.Loaded, StageWait.VideoStart, State.In, EnterLoaded),
            new(State.In, StageWait.StageTime, State.Done, EnterIn),
            new(State.Done, StageWait.Nothing, State.None, EnterDone),
        };
        for (int i = 0; i < stages.Length; i++)
        {
            if ((int)stages[i].Stage != i)
            {
                throw new InvalidOperationException($"The stage table lists {stages[i].Stage} in row {i}");
            }
        }
        videoStarted = () => initializing = false;
    }

    public enum State
    {
        None = 0,
        Out = 1,
        Prepare = 2,
        Load = 3,
        Loaded = 4,
        In = 5,
        Done = 6,
    }

    public State MovementState => movementState;

    public bool IsLoading => loading || initializing;

    /// <summary>The passage leaves the initial (title) scene.</summary>
    public bool FromIntro { get; private set; }

    /// <summary>The passage leads to the initial (title) scene.</summary>
    public bool ToIntro { get; private set; }

    /// <summary>The passage leaves an intermission.</summary>
    public bool FromVideo { get; private set; }

    /// <summary>The passage leads to an intermission; setting it also picks the pan duration.</summary>
    public bool ToVideo
    {
        get => toVideo;
        private set
        {
            toVideo = value;
            duration = value ? intermissionTransitionDuration : levelTransitionDuration;
        }
    }

    /// <summary>The mixer is faded during passages into or out of an intermission, and out of the title.</summary>
    public bool FadeAudio => TransitionFades.Fades(FromIntro, FromVideo, toVideo);

    /// <summary>Unscaled real time in seconds.</summary>
    public float Time => Tami.Engine.Timing.Time.UnscaledTime;

    public int LoadSceneIndex => loadSceneIndex;

    public int LoadLevelNumber => loadLevelNumber;

    /// <summary>The number the loading indicator shows (empty when the coming scene is not a level).</summary>
    public string LevelNumberText => indicator.LevelNumberText;

    public float NextStageTime => nextStageTime;

    public float Duration => duration;

    /// <summary>The game's mixer; whoever builds it hands it over here. Its channel volumes at that moment are the originals.</summary>
    public AudioMixer? Mixer
    {
        get => fades.Mixer;
        set => fades.Mixer = value;
    }

    private SceneLoader Loader => sceneLoader ?? throw new InvalidOperationException($"The scene transition on '{GameObject.Name}' has no scene loader");

    public void ToNext(bool onlyLevel) => Begin(true, onlyLevel);

    public void ToPrevious(bool onlyLevel) => Begin(false, onlyLevel);

    /// <summary>Unless loading: back to the initial state, loading the title at once, without the pan out or recording progress.</summary>
    public void Restart()
    {
        if (IsLoading)
        {
            return;
        }
        Toinitial();
        SetSceneToLoad(Loader.InitialSceneIndex);
        LoadScene(false);
    }

    /// <summary>When idle: loads the scene of the last passage again, without animation or recording progress.</summary>
    public void RestartScene()
    {
        if (movementState != State.None)
        {
            return;
        }
        loading = Loader.LoadScene(loadSceneIndex, false) is not null;
    }

    /// <summary>The scene change was reported: the awaited load is over.</summary>
    public void LoadingDone() => loading = false;

    protected override void Awake()
    {
        Camera? cam = GetComponent<Camera>();
        ITransitionPresenter? presenter = GetComponent<ITransitionPresenter>();
        pan = new CameraPan(Transform, cam);
        background = new BackgroundFade(cam, presenter);
        indicator = new LoadingIndicator(loadingGroup, presenter);
        fades = new TransitionFades(musicChannelVolume, ambienceChannelVolume, videoChannelVolume)
        {
            Mixer = mixerAsset?.Mixer,
        };
    }

    protected override void Start()
    {
        pan.Measure(visibleFieldWidth);
        SceneEvents? events = SceneEvents.Instance;
        if (events is not null)
        {
            events.sceneChanged += LoadingDone;
        }
        else
        {
            EngineLog.Warning("SceneTransition found no SceneEvents: a passage would wait for its scene forever");
        }
        Toinitial();
    }

    protected override void OnDestroy()
    {
        SceneEvents? events = SceneEvents.Instance;
        if (events is not null)
        {
            events.sceneChanged -= LoadingDone;
        }
    }

    protected override void LateUpdate()
    {
        if (movementState == State.None)
        {
            return;
        }
        float now = Time;
        float p = (now - stageStartTime) / duration;
        float q = (now - transitionStartTime) / ((2f * duration) + minLoadDuration);
        if (movementState is State.Out or State.In)
        {
            pan.Follow(movement, p);
        }
        if (FadeAudio)
        {
            fades.Write(movementState, p, q, FromIntro, FromVideo, toVideo);
        }
        if (movementState == State.Prepare)
        {
            background.Follow(Math.Clamp((now - stageStartTime) / minLoadDuration, 0f, 1f));
        }
        if (loading && movementState == State.Load && !Loader.IsLoading)
        {
            // The loader is idle without having reported a scene: the load failed, or there was none to wait for.
            loading = false;
        }
        if (IsOver(stages[(int)movementState].WaitsFor, now))
        {
            Advance();
        }
    }

    private bool IsOver(StageWait wait, float now) => wait switch
    {
        StageWait.StageTime => now >= nextStageTime,
        StageWait.SceneChange => !loading && now >= nextStageTime,
        StageWait.VideoStart => !initializing && now >= nextStageTime,
        StageWait.Nothing => true,
        _ => false, // only a call begins a passage
    };

    // Enters the stage that follows, and passes on at once through a stage that waits for nothing.
    private void Advance()
    {
        do
        {
            movementState = stages[(int)movementState].Next;
            stageStartTime = Time;
            stages[(int)movementState].Enter();
        }
        while (stages[(int)movementState].WaitsFor == StageWait.Nothing);
    }

    private void EnterOut()
    {
        pan.BeginOut(forward);
        nextStageTime = stageStartTime + duration;
        transitionStartTime = stageStartTime;
        fades.BeginPan(true, FromIntro, FromVideo, toVideo);
        indicator.Show(loadLevelNumber, pan.To);
        transitionStarted.Invoke();
    }

    private void EnterPrepare()
    {
        nextStageTime = stageStartTime + minLoadDuration;
        Color current = background.Current;
        background.Begin(current, ComingColor(current));
    }

    private void EnterLoad()
    {
        nextButton?.SetActive(false);
        previousButton?.SetActive(false);
        LoadScene(true);
    }

    private void EnterLoaded()
    {
        IVideoStartSignal? video = Runtime.FindObjectOfType<IVideoStartSignal>();
        if (video is not null)
        {
            initializing = true;
            video.CallOnVideoStartedPlaying(videoStarted);
        }
    }

    private void EnterIn()
    {
        background.Finish();
        pan.BeginIn(forward);
        nextStageTime = stageStartTime + duration;
        fades.BeginPan(false, FromIntro, FromVideo, toVideo);
        indicator.MoveTo(pan.From);
    }

    private void EnterDone()
    {
        UpdateSkipButtons();
        transitionDone.Invoke();
        indicator.Hide();
    }

    private void Begin(bool forwards, bool onlyLevel)
    {
        if (IsLoading)
        {
            return;
        }
        if (movementState != State.None)
        {
            if (!onlyLevel)
            {
                return;
            }
            AdvanceLevelQuick(forwards);
            ApplySkippedDelay();
            return;
        }
        forward = forwards;
        AdvanceToSceneIndex(onlyLevel);
        if (onlyLevel)
        {
            ApplySkippedDelay();
        }
    }

    // The game opens with the camera off the left side, waiting in Load for the first scene, which the start-up loads.
    private void Toinitial()
    {
        indicator.Hide();
        background.Reset();
        forward = true;
        FromVideo = false;
        ToVideo = false;
        loadSceneIndex = Loader.InitialSceneIndex;
        pan.PlaceOffLeft();
        movementState = State.Load;
        nextStageTime = Time;
        loading = !Loader.gameStarted;
    }

    // Leaving the title resumes the player's progress; past either end the title comes next.
    private void AdvanceToSceneIndex(bool onlyLevel)
    {
        SceneLoader loader = Loader;
        int current = loader.CurrentSceneIndex;
        int coming;
        if (current == loader.InitialSceneIndex && loader.ProgressLevelIndex != current)
        {
            coming = loader.ProgressLevelIndex;
        }
        else
        {
            coming = GetNextSceneIndex(forward, current, onlyLevel);
            if (coming == -1)
            {
                coming = loader.InitialSceneIndex;
            }
        }
        TransitionToScene(coming);
    }

    private int GetNextSceneIndex(bool forwards, int currentIndex, bool onlyLevel)
    {
        int i = Neighbour(forwards, currentIndex);
        while (onlyLevel && i != -1 && SceneExtensions.GetLevelNumber(Loader.GetSceneName(i)) == -1)
        {
            i = Neighbour(forwards, i);
        }
        return i;
    }

    private int Neighbour(bool forwards, int index) => forwards ? Loader.GetNextSceneIndex(index) : Loader.GetPreviousSceneIndex(index);

    // Only the target and the number shown change; the pan and the colour change go on.
    private void AdvanceLevelQuick(bool forwards)
    {
        if (movementState is not (State.Out or State.Prepare))
        {
            return;
        }
        int i = GetNextSceneIndex(forwards, loadSceneIndex, true);
        if (i != -1)
        {
            SetSceneToLoad(i);
            indicator.ShowNumber(loadLevelNumber);
        }
    }

    private void ApplySkippedDelay() => nextStageTime = Math.Max(nextStageTime, Time + skipLoadDelay);

    private void SetSceneToLoad(int index)
    {
        loadSceneIndex = index;
        string sceneName = Loader.GetSceneName(index);
        loadLevelNumber = SceneExtensions.GetLevelNumber(sceneName);
        ToIntro = index == Loader.InitialSceneIndex;
        ToVideo = SceneExtensions.GetIntermissionNumber(sceneName) != -1;
        UpdateSkipButtons();
    }

    // The passage begins within the call that asks for it.
    private void TransitionToScene(int index)
    {
        int from = Loader.CurrentSceneIndex;
        SetSceneToLoad(index);
        FromIntro = from == Loader.InitialSceneIndex;
        FromVideo = SceneExtensions.GetIntermissionNumber(Loader.GetSceneName(from)) != -1;
        Advance();
    }

    private void UpdateSkipButtons()
    {
        int next = GetNextSceneIndex(true, loadSceneIndex, true);
        int previous = GetNextSceneIndex(false, loadSceneIndex, true);
        nextButton?.SetActive(next != -1 && next <= Loader.UnlockedLevelIndex);
        previousButton?.SetActive(previous != -1);
    }

    private Color ComingColor(Color current)
    {
        if (ToIntro)
        {
            return background.Original;
        }
        if (toVideo)
        {
            int n = SceneExtensions.GetIntermissionNumber(Loader.GetSceneName(loadSceneIndex));
            if (n >= 0 && n < intermissionColors.Length)
            {
                return intermissionColors[n];
            }
            EngineLog.Warning($"SceneTransition has no colour for intermission {n} ({intermissionColors.Length} authored)");
            return current;
        }
        return background.PickBackdrop(current);
    }

    private void LoadScene(bool saveProgression) => loading = Loader.LoadScene(loadSceneIndex, saveProgression) is not null;
}
