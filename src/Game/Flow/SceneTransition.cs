using System;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Saves;

namespace Tami.Game.Flow;

/// <summary>
/// The passage from one content scene to the next, on the meta scene's camera: pan off the board,
/// change the background colour while the loading indicator shows the coming level, load the
/// scene, pan back on from the other side. Skip presses during the first two stages retarget the
/// passage. All timing is unscaled real time, so it runs while the game is paused.
/// </summary>
public sealed class SceneTransition : Behaviour
{
    public SceneLoader? sceneLoader;
    public AuthoredEvent transitionStarted = new();
    public AuthoredEvent transitionDone = new();
    public Color[] intermissionColors = Array.Empty<Color>();
    public GameObject? loadingGroup;
    public GameObject? previousButton;
    public GameObject? nextButton;

    /// <summary>Hides the scene while the passage fades instead of panning (reduced motion).</summary>
    public SpriteRenderer? cover;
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

    private readonly TransitionStage[] _stages;
    private readonly Action _videoStarted;
    private CameraPan _pan = null!;
    private BackgroundFade _background = null!;
    private LoadingIndicator _indicator = null!;
    private TransitionFades _fades = null!;
    private PassageCover _cover = null!;
    private State _movementState;
    private float _duration = 1f;
    private float _nextStageTime;
    private float _stageStartTime;
    private float _transitionStartTime;
    private bool _forward = true;
    private int _loadSceneIndex;
    private int _loadLevelNumber = -1;
    private bool _loading;
    private bool _initializing;
    private bool _toVideo;

    public SceneTransition()
    {
        // The passage stage by stage. It begins from None only when asked, and Done passes straight on to None.
        _stages = new TransitionStage[]
        {
            new(State.None, StageWait.Request, State.Out, () => { }),
            new(State.Out, StageWait.StageTime, State.Prepare, EnterOut),
            new(State.Prepare, StageWait.StageTime, State.Load, EnterPrepare),
            new(State.Load, StageWait.SceneChange, State.Loaded, EnterLoad),
            new(State.Loaded, StageWait.VideoStart, State.In, EnterLoaded),
            new(State.In, StageWait.StageTime, State.Done, EnterIn),
            new(State.Done, StageWait.Nothing, State.None, EnterDone),
        };
        for (int i = 0; i < _stages.Length; i++)
        {
            if ((int)_stages[i].Stage != i)
            {
                throw new InvalidOperationException($"The stage table lists {_stages[i].Stage} in row {i}");
            }
        }
        _videoStarted = () => _initializing = false;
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

    public State MovementState => _movementState;

    /// <summary>The camera's pan; whoever fits the camera to the screen moves its resting position.</summary>
    public CameraPan Pan => _pan;

    public PassageCover Cover => _cover;

    public bool IsLoading => _loading || _initializing;

    /// <summary>The passage leaves the initial (title) scene.</summary>
    public bool FromIntro { get; private set; }

    /// <summary>The passage leads to the initial (title) scene.</summary>
    public bool ToIntro { get; private set; }

    /// <summary>The passage leaves an intermission.</summary>
    public bool FromVideo { get; private set; }

    /// <summary>The passage leads to an intermission; setting it also picks the pan duration.</summary>
    public bool ToVideo
    {
        get => _toVideo;
        private set
        {
            _toVideo = value;
            _duration = value ? intermissionTransitionDuration : levelTransitionDuration;
        }
    }

    /// <summary>Unscaled real time in seconds.</summary>
    public float Time => Tami.Engine.Timing.Time.UnscaledTime;

    public int LoadSceneIndex => _loadSceneIndex;

    public int LoadLevelNumber => _loadLevelNumber;

    /// <summary>The number the loading indicator shows (empty when the coming scene is not a level).</summary>
    public string LevelNumberText => _indicator.LevelNumberText;

    public float NextStageTime => _nextStageTime;

    public float Duration => _duration;

    /// <summary>The game's mixer; whoever builds it hands it over here. Its channel volumes at that moment are the originals.</summary>
    public AudioMixer? Mixer
    {
        get => _fades.Mixer;
        set => _fades.Mixer = value;
    }

    private SceneLoader Loader => sceneLoader ?? throw new InvalidOperationException($"The scene transition on '{GameObject.Name}' has no scene loader");

    public void ToNext(bool onlyLevel) => Begin(true, onlyLevel);

    public void ToPrevious(bool onlyLevel) => Begin(false, onlyLevel);

    /// <summary>When idle: the passage to the scene at a build index (a level picked from the menu).</summary>
    public void ToScene(int buildIndex)
    {
        if (_loading || _initializing || _movementState != State.None)
        {
            return;
        }
        _forward = buildIndex >= Loader.CurrentSceneIndex;
        TransitionToScene(buildIndex);
    }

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
        if (_movementState != State.None)
        {
            return;
        }
        _loading = Loader.LoadScene(_loadSceneIndex, false) is not null;
    }

    /// <summary>The scene change was reported: the awaited load is over.</summary>
    public void LoadingDone() => _loading = false;

    protected override void Awake()
    {
        Camera? cam = GetComponent<Camera>();
        ITransitionPresenter? presenter = GetComponent<ITransitionPresenter>();
        _pan = new CameraPan(Transform, cam);
        _background = new BackgroundFade(cam, presenter);
        _indicator = new LoadingIndicator(loadingGroup, presenter);
        _cover = new PassageCover(cover, cam);
        _fades = new TransitionFades(musicChannelVolume, ambienceChannelVolume, videoChannelVolume)
        {
            Mixer = mixerAsset?.Mixer,
        };
    }

    protected override void Start()
    {
        _pan.Measure(visibleFieldWidth);
        SceneEvents? events = SceneEvents.Instance;
        if (events is not null)
        {
            events.SceneChanged += LoadingDone;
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
            events.SceneChanged -= LoadingDone;
        }
    }

    protected override void LateUpdate()
    {
        if (_movementState == State.None)
        {
            return;
        }
        float now = Time;
        float p = (now - _stageStartTime) / _duration;
        float q = (now - _transitionStartTime) / ((2f * _duration) + minLoadDuration);
        // Reduced motion holds the camera and fades a cover instead, on the same stages and times.
        _pan.Still = Settings.ReducedMotionActive;
        if (_movementState is State.Out or State.In)
        {
            _pan.Follow(movement, p);
        }
        _fades.Update(_movementState, p, q, FromIntro, FromVideo, _toVideo);
        if (_movementState is State.Prepare or State.Load or State.Loaded)
        {
            // The camera waits off the board; a refit for the coming board or the window moves it, and the indicator with it.
            _indicator.MoveTo(_pan.To);
        }
        if (_movementState == State.Prepare)
        {
            _background.Follow(Math.Clamp((now - _stageStartTime) / minLoadDuration, 0f, 1f));
        }
        // After the background, so the cover takes this frame's colour.
        _cover.Follow(_movementState, movement, p, _pan.Still);
        if (_loading && _movementState == State.Load && !Loader.IsLoading)
        {
            // The loader is idle without having reported a scene: the load failed, or there was none to wait for.
            _loading = false;
        }
        if (IsOver(_stages[(int)_movementState].WaitsFor, now))
        {
            Advance();
        }
    }

    private bool IsOver(StageWait wait, float now) => wait switch
    {
        StageWait.StageTime => now >= _nextStageTime,
        StageWait.SceneChange => !_loading && now >= _nextStageTime,
        StageWait.VideoStart => !_initializing && now >= _nextStageTime,
        StageWait.Nothing => true,
        _ => false, // only a call begins a passage
    };

    // Enters the stage that follows, and passes on at once through a stage that waits for nothing.
    private void Advance()
    {
        do
        {
            _movementState = _stages[(int)_movementState].Next;
            _stageStartTime = Time;
            _stages[(int)_movementState].Enter();
        }
        while (_stages[(int)_movementState].WaitsFor == StageWait.Nothing);
    }

    private void EnterOut()
    {
        // Taken before the indicator is placed, so a player who just chose reduced motion sees it where the camera holds.
        _pan.Still = Settings.ReducedMotionActive;
        _pan.BeginOut(_forward);
        _nextStageTime = _stageStartTime + _duration;
        _transitionStartTime = _stageStartTime;
        _fades.BeginPan(true, FromIntro, FromVideo, _toVideo);
        _indicator.Show(_loadLevelNumber, _pan.To);
        transitionStarted.Invoke();
    }

    private void EnterPrepare()
    {
        _nextStageTime = _stageStartTime + minLoadDuration;
        Color current = _background.Current;
        _background.Begin(current, ComingColor(current));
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
            _initializing = true;
            video.CallOnVideoStartedPlaying(_videoStarted);
        }
    }

    private void EnterIn()
    {
        _background.Finish();
        _pan.BeginIn(_forward);
        _nextStageTime = _stageStartTime + _duration;
        _fades.BeginPan(false, FromIntro, FromVideo, _toVideo);
        _indicator.MoveTo(_pan.From);
    }

    private void EnterDone()
    {
        _fades.End();
        _cover.Hide();
        UpdateSkipButtons();
        transitionDone.Invoke();
        _indicator.Hide();
    }

    private void Begin(bool forwards, bool onlyLevel)
    {
        if (IsLoading)
        {
            return;
        }
        if (_movementState != State.None)
        {
            if (!onlyLevel)
            {
                return;
            }
            AdvanceLevelQuick(forwards);
            ApplySkippedDelay();
            return;
        }
        _forward = forwards;
        AdvanceToSceneIndex(onlyLevel);
        if (onlyLevel)
        {
            ApplySkippedDelay();
        }
    }

    // The game opens with the camera off the left side, waiting in Load for the first scene, which the start-up loads.
    private void Toinitial()
    {
        _indicator.Hide();
        _background.Reset();
        _forward = true;
        FromVideo = false;
        ToVideo = false;
        _loadSceneIndex = Loader.InitialSceneIndex;
        _pan.PlaceOffLeft();
        _movementState = State.Load;
        _nextStageTime = Time;
        _loading = !Loader.GameStarted;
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
            coming = GetNextSceneIndex(_forward, current, onlyLevel);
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
        if (_movementState is not (State.Out or State.Prepare))
        {
            return;
        }
        int i = GetNextSceneIndex(forwards, _loadSceneIndex, true);
        if (i != -1)
        {
            SetSceneToLoad(i);
            _indicator.ShowNumber(_loadLevelNumber);
        }
    }

    private void ApplySkippedDelay() => _nextStageTime = Math.Max(_nextStageTime, Time + skipLoadDelay);

    private void SetSceneToLoad(int index)
    {
        _loadSceneIndex = index;
        string sceneName = Loader.GetSceneName(index);
        _loadLevelNumber = SceneExtensions.GetLevelNumber(sceneName);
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
        int next = GetNextSceneIndex(true, _loadSceneIndex, true);
        int previous = GetNextSceneIndex(false, _loadSceneIndex, true);
        nextButton?.SetActive(next != -1 && next <= Loader.UnlockedLevelIndex);
        previousButton?.SetActive(previous != -1);
    }

    private Color ComingColor(Color current)
    {
        if (ToIntro)
        {
            _background.KeepBackdrop(true);
            return _background.Original;
        }
        if (_toVideo)
        {
            _background.KeepBackdrop(false);
            int n = SceneExtensions.GetIntermissionNumber(Loader.GetSceneName(_loadSceneIndex));
            if (n >= 0 && n < intermissionColors.Length)
            {
                return intermissionColors[n];
            }
            EngineLog.Warning($"SceneTransition has no colour for intermission {n} ({intermissionColors.Length} authored)");
            return current;
        }
        return _background.PickBackdrop(current);
    }

    private void LoadScene(bool saveProgression) => _loading = Loader.LoadScene(_loadSceneIndex, saveProgression) is not null;
}
