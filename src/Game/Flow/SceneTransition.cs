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

    private readonly Vector3[] _targets = new Vector3[2];
    private Camera? _cam;
    private ITransitionPresenter? _presenter;
    private Vector3 _origin;
    private State _movementState;
    private Vector3 _startPosition;
    private Vector3 _targetPosition;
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
    private Color _originalColor;
    private Color _currentColor;
    private Color _targetColor;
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

    public State MovementState => _movementState;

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

    /// <summary>The mixer is faded during passages into or out of an intermission, and out of the title.</summary>
    public bool FadeAudio => FromVideo != _toVideo || FromIntro;

    /// <summary>Unscaled real time in seconds.</summary>
    public float Time => Tami.Engine.Timing.Time.UnscaledTime;

    public int LoadSceneIndex => _loadSceneIndex;

    public int LoadLevelNumber => _loadLevelNumber;

    /// <summary>The number the loading indicator shows (empty when the coming scene is not a level).</summary>
    public string LevelNumberText { get; private set; } = string.Empty;

    public float NextStageTime => _nextStageTime;

    public float Duration => _duration;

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
        _cam = GetComponent<Camera>();
        _presenter = GetComponent<ITransitionPresenter>();
        _originalColor = _cam?.backgroundColor ?? Color.Black;
        if (mixerAsset != null)
        {
            _mixer = mixerAsset.Mixer;
        }
        ReadOriginalVolumes();
        if (sceneLoader is not null)
        {
            _nextStep = sceneLoader.GetNextSceneIndex;
            _previousStep = sceneLoader.GetPreviousSceneIndex;
        }
        _videoStarted = () => _initializing = false;
    }

    protected override void Start()
    {
        _origin = Transform.Position;
        float half = visibleFieldWidth / 2f;
        Vector3 left = _cam?.ViewportToWorldPoint(new Vector2(0f, 0.5f)) ?? _origin;
        Vector3 right = _cam?.ViewportToWorldPoint(new Vector2(1f, 0.5f)) ?? _origin;
        _targets[0] = new Vector3(left.X - half, left.Y, _origin.Z);
        _targets[1] = new Vector3(right.X + half, right.Y, _origin.Z);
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
        if (_movementState is State.Out or State.In)
        {
            float c = movement.Evaluate(p);
            Transform.Position = _startPosition + ((_targetPosition - _startPosition) * c);
        }
        if (FadeAudio)
        {
            ApplyFades(p, q);
        }
        if (_movementState == State.Prepare && _cam is not null)
        {
            float f = Math.Clamp((now - _stageStartTime) / minLoadDuration, 0f, 1f);
            _cam.backgroundColor = Color.LerpUnclamped(_currentColor, _targetColor, f);
        }
        if (_loading && _movementState == State.Load && !Loader.IsLoading)
        {
            // The loader is idle without having reported a scene: the load failed, or there was none to wait for.
            _loading = false;
        }
        if (!_loading && !_initializing && now >= _nextStageTime)
        {
            MovementStep();
        }
    }

    private void Begin(bool forwards, bool onlyLevel)
    {
        if (_loading || _initializing)
        {
            return;
        }
        Func<int, int> step = Step(forwards);
        if (_movementState != State.None)
        {
            if (!onlyLevel)
            {
                return;
            }
            AdvanceLevelQuick(step);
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
        if (_cam is not null)
        {
            _cam.backgroundColor = _originalColor;
        }
        _currentColor = _originalColor;
        _targetColor = _originalColor;
        _forward = true;
        FromVideo = false;
        ToVideo = false;
        _duration = levelTransitionDuration;
        _loadSceneIndex = Loader.InitialSceneIndex;
        Transform.Position = _targets[0];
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
            coming = GetNextSceneIndex(Step(_forward), current, onlyLevel);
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
        if (_movementState is not (State.Out or State.Prepare))
        {
            return;
        }
        int i = GetNextSceneIndex(step, _loadSceneIndex, true);
        if (i != -1)
        {
            SetSceneToLoad(i);
            UpdateIndicatorNumber();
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
        int next = GetNextSceneIndex(Step(true), _loadSceneIndex, true);
        int previous = GetNextSceneIndex(Step(false), _loadSceneIndex, true);
        nextButton?.SetActive(next != -1 && next <= Loader.UnlockedLevelIndex);
        previousButton?.SetActive(previous != -1);
    }

    private void UpdateIndicatorNumber()
    {
        LevelNumberText = _loadLevelNumber == -1 ? string.Empty : _loadLevelNumber.ToString(CultureInfo.InvariantCulture);
        _presenter?.SetLevelNumber(LevelNumberText, _loadLevelNumber != -1);
    }

    private void UpdateLoadingIndicator()
    {
        MoveLoadingGroup(_targetPosition);
        if (_loadLevelNumber == -1)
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
        _movementState++;
        float now = Time;
        _stageStartTime = now;
        switch (_movementState)
        {
            case State.Out:
                _startPosition = _origin;
                _targetPosition = _forward ? _targets[1] : _targets[0];
                _nextStageTime = now + _duration;
                _transitionStartTime = now;
                UpdateFadeRanges();
                UpdateLoadingIndicator();
                transitionStarted.Invoke();
                break;
            case State.Prepare:
                _nextStageTime = now + minLoadDuration;
                _currentColor = _cam?.backgroundColor ?? _originalColor;
                _targetColor = ComingColor();
                _presenter?.TintOverlays(_targetColor);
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
                    _initializing = true;
                    video.CallOnVideoStartedPlaying(_videoStarted!);
                }
                break;
            case State.In:
                if (_cam is not null)
                {
                    _cam.backgroundColor = _targetColor;
                }
                _startPosition = _forward ? _targets[0] : _targets[1];
                _targetPosition = _origin;
                _nextStageTime = now + _duration;
                UpdateFadeRanges();
                Transform.Position = _startPosition;
                MoveLoadingGroup(_startPosition);
                break;
            case State.Done:
                UpdateSkipButtons();
                transitionDone.Invoke();
                loadingGroup?.SetActive(false);
                _movementState = State.None;
                break;
            default:
                _movementState = State.None;
                break;
        }
    }

    private Color ComingColor()
    {
        if (ToIntro)
        {
            return _originalColor;
        }
        if (_toVideo)
        {
            int n = SceneExtensions.GetIntermissionNumber(Loader.GetSceneName(_loadSceneIndex));
            if (n >= 0 && n < intermissionColors.Length)
            {
                return intermissionColors[n];
            }
            EngineLog.Warning($"SceneTransition has no colour for intermission {n} ({intermissionColors.Length} authored)");
            return _currentColor;
        }
        return _presenter?.RandomizeBackground() ?? _currentColor;
    }

    private void LoadScene(bool saveProgression) => _loading = Loader.LoadScene(_loadSceneIndex, saveProgression) is not null;
}
