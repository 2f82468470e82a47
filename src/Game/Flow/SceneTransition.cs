using System;
using System.Globalization;
using System.Numerics;
using Tami.Engine.Animation;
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
public sealed partial class SceneTransition : Behaviour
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
#pragma warning restore IDE1006, CA1051, CA1819

    private readonly Vector3[] targets = new Vector3[2];
    private Camera? cam;
    private ITransitionPresenter? _presenter;
    private Vector3 origin;
    private State movementState;
    private Vector3 startPosition;
    private Vector3 targetPosition;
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
    private Color originalColor;
    private Color currentColor;
    private Color targetColor;
    private Func<int, int>? _nextStep;
    private Func<int, int>? _previousStep;
    private Action? _videoStarted;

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
    public bool FadeAudio => FromVideo != toVideo || FromIntro;

    /// <summary>Unscaled real time in seconds.</summary>
    public float Time => Tami.Engine.Timing.Time.UnscaledTime;

    public int LoadSceneIndex => loadSceneIndex;

    public int LoadLevelNumber => loadLevelNumber;

    /// <summary>The number the loading indicator shows (empty when the coming scene is not a level).</summary>
    public string LevelNumberText { get; private set; } = string.Empty;

    public float NextStageTime => nextStageTime;

    public float Duration => duration;

    private SceneLoader Loader => sceneLoader ?? throw new InvalidOperationException($"The scene transition on '{GameObject.Name}' has no scene loader");

    public void ToNext(bool onlyLevel) => Begin(true, onlyLevel);

    public void ToPrevious(bool onlyLevel) => Begin(false, onlyLevel);

    /// <summary>When idle: the passage to the scene at a build index (a level picked from the menu).</summary>
    public void ToScene(int buildIndex)
    {
        if (loading || initializing || movementState != State.None)
        {
            return;
        }
        forward = buildIndex >= Loader.CurrentSceneIndex;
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
        cam = GetComponent<Camera>();
        _presenter = GetComponent<ITransitionPresenter>();
        originalColor = cam?.backgroundColor ?? Color.Black;
        if (mixerAsset != null)
        {
            mixer = mixerAsset.Mixer;
        }
        ReadOriginalVolumes();
        if (sceneLoader is not null)
        {
            _nextStep = sceneLoader.GetNextSceneIndex;
            _previousStep = sceneLoader.GetPreviousSceneIndex;
        }
        _videoStarted = () => initializing = false;
    }

    protected override void Start()
    {
        origin = Transform.Position;
        float half = visibleFieldWidth / 2f;
        Vector3 left = cam?.ViewportToWorldPoint(new Vector2(0f, 0.5f)) ?? origin;
        Vector3 right = cam?.ViewportToWorldPoint(new Vector2(1f, 0.5f)) ?? origin;
        targets[0] = new Vector3(left.X - half, left.Y, origin.Z);
        targets[1] = new Vector3(right.X + half, right.Y, origin.Z);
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
            float c = movement.Evaluate(p);
            Transform.Position = startPosition + ((targetPosition - startPosition) * c);
        }
        UpdateFades(p, q);
        if (movementState == State.Prepare && cam is not null)
        {
            float f = Math.Clamp((now - stageStartTime) / minLoadDuration, 0f, 1f);
            cam.backgroundColor = Color.LerpUnclamped(currentColor, targetColor, f);
        }
        if (loading && movementState == State.Load && !Loader.IsLoading)
        {
            // The loader is idle without having reported a scene: the load failed, or there was none to wait for.
            loading = false;
        }
        if (!loading && !initializing && now >= nextStageTime)
        {
            MovementStep();
        }
    }

    private void Begin(bool forwards, bool onlyLevel)
    {
        if (loading || initializing)
        {
            return;
        }
        Func<int, int> step = Step(forwards);
        if (movementState != State.None)
        {
            if (!onlyLevel)
            {
                return;
            }
            AdvanceLevelQuick(step);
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

    private Func<int, int> Step(bool forwards)
    {
        if (_nextStep is null || _previousStep is null)
        {
            _nextStep = Loader.GetNextSceneIndex;
            _previousStep = Loader.GetPreviousSceneIndex;
        }
        return forwards ? _nextStep : _previousStep;
    }

    private void Toinitial()
    {
        loadingGroup?.SetActive(false);
        if (cam is not null)
        {
            cam.backgroundColor = originalColor;
        }
        currentColor = originalColor;
        targetColor = originalColor;
        forward = true;
        FromVideo = false;
        ToVideo = false;
        duration = levelTransitionDuration;
        loadSceneIndex = Loader.InitialSceneIndex;
        Transform.Position = targets[0];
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
            coming = GetNextSceneIndex(Step(forward), current, onlyLevel);
            if (coming == -1)
            {
                coming = loader.InitialSceneIndex;
            }
        }
        TransitionToScene(coming);
    }

    private int GetNextSceneIndex(Func<int, int> step, int currentIndex, bool onlyLevel)
    {
        int i = step(currentIndex);
        while (onlyLevel && i != -1 && SceneExtensions.GetLevelNumber(Loader.GetSceneName(i)) == -1)
        {
            i = step(i);
        }
        return i;
    }

    // Only the target and the number shown change; the pan and the colour change go on.
    private void AdvanceLevelQuick(Func<int, int> step)
    {
        if (movementState is not (State.Out or State.Prepare))
        {
            return;
        }
        int i = GetNextSceneIndex(step, loadSceneIndex, true);
        if (i != -1)
        {
            SetSceneToLoad(i);
            UpdateIndicatorNumber();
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

    private void TransitionToScene(int index)
    {
        int from = Loader.CurrentSceneIndex;
        SetSceneToLoad(index);
        FromIntro = from == Loader.InitialSceneIndex;
        FromVideo = SceneExtensions.GetIntermissionNumber(Loader.GetSceneName(from)) != -1;
        MovementStep();
    }

    private void UpdateSkipButtons()
    {
        int next = GetNextSceneIndex(Step(true), loadSceneIndex, true);
        int previous = GetNextSceneIndex(Step(false), loadSceneIndex, true);
        nextButton?.SetActive(next != -1 && next <= Loader.UnlockedLevelIndex);
        previousButton?.SetActive(previous != -1);
    }

    private void UpdateIndicatorNumber()
    {
        LevelNumberText = loadLevelNumber == -1 ? string.Empty : loadLevelNumber.ToString(CultureInfo.InvariantCulture);
        _presenter?.SetLevelNumber(LevelNumberText, loadLevelNumber != -1);
    }

    private void UpdateLoadingIndicator()
    {
        MoveLoadingGroup(targetPosition);
        if (loadLevelNumber == -1)
        {
            _presenter?.ShowIntermissionIndicator();
        }
        else
        {
            _presenter?.RandomizeLoadingIndicator();
        }
        UpdateIndicatorNumber();
        loadingGroup?.SetActive(true);
    }

    private void MoveLoadingGroup(Vector3 to)
    {
        if (loadingGroup is not null)
        {
            Vector3 at = loadingGroup.Transform.Position;
            loadingGroup.Transform.Position = new Vector3(to.X, to.Y, at.Z);
        }
    }

    private void MovementStep()
    {
        movementState++;
        float now = Time;
        stageStartTime = now;
        switch (movementState)
        {
            case State.Out:
                startPosition = origin;
                targetPosition = forward ? targets[1] : targets[0];
                nextStageTime = now + duration;
                transitionStartTime = now;
                UpdateFadeRanges();
                UpdateLoadingIndicator();
                transitionStarted.Invoke();
                break;
            case State.Prepare:
                nextStageTime = now + minLoadDuration;
                currentColor = cam?.backgroundColor ?? originalColor;
                targetColor = ComingColor();
                _presenter?.TintOverlays(targetColor);
                break;
            case State.Load:
                nextButton?.SetActive(false);
                previousButton?.SetActive(false);
                LoadScene(true);
                break;
            case State.Loaded:
                IVideoStartSignal? video = Runtime.FindObjectOfType<IVideoStartSignal>();
                if (video is not null)
                {
                    initializing = true;
                    video.CallOnVideoStartedPlaying(_videoStarted!);
                }
                break;
            case State.In:
                if (cam is not null)
                {
                    cam.backgroundColor = targetColor;
                }
                startPosition = forward ? targets[0] : targets[1];
                targetPosition = origin;
                nextStageTime = now + duration;
                UpdateFadeRanges();
                Transform.Position = startPosition;
                MoveLoadingGroup(startPosition);
                break;
            case State.Done:
                EndFades();
                UpdateSkipButtons();
                transitionDone.Invoke();
                loadingGroup?.SetActive(false);
                movementState = State.None;
                break;
            default:
                movementState = State.None;
                break;
        }
    }

    private Color ComingColor()
    {
        if (ToIntro)
        {
            return originalColor;
        }
        if (toVideo)
        {
            int n = SceneExtensions.GetIntermissionNumber(Loader.GetSceneName(loadSceneIndex));
            if (n >= 0 && n < intermissionColors.Length)
            {
                return intermissionColors[n];
            }
            EngineLog.Warning($"SceneTransition has no colour for intermission {n} ({intermissionColors.Length} authored)");
            return currentColor;
        }
        return _presenter?.RandomizeBackground() ?? currentColor;
    }

    private void LoadScene(bool saveProgression) => loading = Loader.LoadScene(loadSceneIndex, saveProgression) is not null;
}
