using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Audio;
using Tami.Game.Flow;
using Tami.Game.Presentation;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// The column below the board with one slice per goal. Lit goals raise it stage by stage to 3, where
/// it is fully active and the player may move on; it sinks as soon as a goal goes dark. It lives
/// across level scenes and rebuilds its slices after every scene change.
/// </summary>
public sealed class Totem : Behaviour
{
    public const int MAX_SLICES = 3;

    public Vector2 origin;
    public GameObject? pulseEffect;
    public Transform? pulseEffectRoot;
    public GameObject?[] sliceContainers = new GameObject?[MAX_SLICES];
    public AnimationCurve pulseScale = AnimationCurve.EaseInOut(0, 1, 0.5f, 1);
    public AnimationCurve deactivateScale = AnimationCurve.EaseInOut(0, 1, 0.5f, 0);
    public float activePositionCorrection;
    public float[] activePositionOffsets = new float[4];
    public AnimationCurve activeMovement = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float activateSpeed = 1f;
    public RhythmConfig? config;
    public ClipPlayer? ascendSound;
    public ClipPlayer? descendSound;
    public AudioSource? moveAudioSource;
    public AudioSource? progressionAudioSource;
    public TotemSound[] progressionSounds = { new(), new(), new() };

    private readonly TotemStage _progress = new();
    private readonly TotemRise _rise = new();
    private TotemSlices _slices = null!;
    private TotemVoice _voice = null!;
    private float _activePosition;
    private Animator? _animator;
    private bool _dirty = true;
    private bool _anchored;
    private SceneEvents? _subscribed;

    public static Totem? Instance { get; private set; }

    /// <summary>The shown stage (0..3); writing moves the totem towards a target stage.</summary>
    public int ActiveState
    {
        get => _progress.Shown;
        set => SetActiveState(value);
    }

    public bool IsFullyActive => _progress.Shown == TotemStage.TOP;

    public int NumSlices
    {
        get => _slices.Count;
        set => _slices.Count = value;
    }

    public GameObject? SliceContainer => _slices.Container;

    public int GoalCount => _slices.GoalCount;

    public void AddGoal(Goal goal) => _slices.Add(goal, origin);

    public void RemoveGoal(Goal goal) => _slices.Remove(goal);

    public void ActivateGoal(Goal goal, double activateClock)
    {
        _slices.Scale(goal, pulseScale);
        if (IsFullyActive)
        {
            _animator?.SetTrigger(AnimatorParameters.Pulse);
        }
        if (_progress.Hit(goal, activateClock, _slices.Count))
        {
            StartMovement();
        }
    }

    public void DeactivateGoal(Goal goal)
    {
        _slices.Scale(goal, deactivateScale);
        if (IsFullyActive)
        {
            _animator?.SetBool(AnimatorParameters.Active, false);
        }
        if (_progress.Dark(goal, _slices.Count))
        {
            StartMovement();
        }
    }

    public void PlaySoundEffect(double clock)
    {
        if (IsFullyActive && pulseEffectRoot != null)
        {
            PositionedParticles.Instance?.Play(pulseEffectRoot, clock);
        }
    }

    public void ProgressActiveState() => ActiveState = _progress.Target;

    public Vector3 GetActivePosition(int stage)
    {
        Vector3 p = Transform.Position;
        return new Vector3(p.X, _activePosition + StageOffset(stage), p.Z);
    }

    /// <summary>How far above the screen's bottom edge the totem's base stands at a stage.</summary>
    public float StageOffset(int stage) => activePositionOffsets[Math.Clamp(stage, 0, activePositionOffsets.Length - 1)];

    /// <summary>
    /// Stands the totem at <paramref name="x"/> and measures its stages from <paramref name="screenBottom"/>,
    /// the resting camera's bottom edge; a glide under way carries on towards the moved stage.
    /// </summary>
    public void Anchor(float x, float screenBottom)
    {
        float active = screenBottom + activePositionCorrection;
        Vector3 p = Transform.Position;
        if (_anchored && p.X == x && active == _activePosition)
        {
            return;
        }
        float rise = _anchored ? active - _activePosition : 0f;
        _anchored = true;
        _activePosition = active;
        if (_rise.Moving)
        {
            _rise.Begin(new Vector3(x, p.Y + rise, p.Z), new Vector3(x, active + StageOffset(_progress.Shown), p.Z), Time.FrameTime, activateSpeed, activeMovement);
            return;
        }
        Transform.Position = new Vector3(x, active + StageOffset(_progress.Shown), p.Z);
    }

    protected override void Awake()
    {
        Instance = this;
        _animator = GetComponentInChildren<Animator>(true);
        _slices = new TotemSlices(sliceContainers);
        _voice = new TotemVoice(moveAudioSource, progressionAudioSource, ascendSound, descendSound, progressionSounds);
    }

    protected override void Start()
    {
        if (pulseEffectRoot != null && pulseEffect != null)
        {
            PositionedParticles.Instance?.Register(pulseEffectRoot, pulseEffect);
        }
        Camera? camera = Camera.Main;
        if (!_anchored)
        {
            _activePosition = (camera != null ? camera.ViewportToWorldPoint(new Vector2(0.5f, 0f)).Y : Transform.Position.Y) + activePositionCorrection;
        }
        OnSceneChanged();
        _subscribed = SceneEvents.Instance;
        if (_subscribed != null)
        {
            _subscribed.SceneChanged += OnSceneChanged;
        }
    }

    protected override void Update()
    {
        if (_dirty)
        {
            Rebuild();
            _dirty = false;
        }
        if (!_rise.Follow(Transform, Time.FrameTime))
        {
            return;
        }
        _voice.StopMove();
        if (_progress.Ascending)
        {
            _voice.Chime(_slices.Count, _progress.Shown);
        }
        if (IsFullyActive)
        {
            _animator?.SetBool(AnimatorParameters.Active, true);
        }
    }

    protected override void OnDestroy()
    {
        if (pulseEffectRoot != null)
        {
            PositionedParticles.Instance?.Unregister(pulseEffectRoot);
        }
        if (_subscribed != null)
        {
            _subscribed.SceneChanged -= OnSceneChanged;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Place the totem at stage 0, switch it on and rebuild the slices in the next frame.</summary>
    private void OnSceneChanged()
    {
        // At once, not by a glide: the raised stage belongs to the board that was left, and a glide
        // down, or the screen fit's anchoring at the old stage, would show it beside the new one.
        _rise.Stop();
        _progress.MoveTo(0);
        Transform.Position = GetActivePosition(0);
        Enabled = true;
        _dirty = true;
    }

    private void Rebuild()
    {
        _slices.Rebuild(deactivateScale);
        if (_slices.GoalCount == 0)
        {
            _rise.Stop();
            Transform.Position = GetActivePosition(0);
        }
        _progress.ClearLit();
        ActiveState = 0;
        _animator?.SetBool(AnimatorParameters.Active, false);
    }

    private void SetActiveState(int value)
    {
        if (_progress.MoveTo(value))
        {
            StartMovement();
        }
    }

    // Glides to the shown stage's height; the sounds and the animator's cue only once the slices are built.
    private void StartMovement()
    {
        _rise.Begin(Transform.Position, GetActivePosition(_progress.Shown), Time.FrameTime, activateSpeed, activeMovement);
        if (_dirty)
        {
            return;
        }
        if (_progress.Ascending)
        {
            _animator?.SetTrigger(AnimatorParameters.Moved);
        }
        _voice.StartMove(_progress.Ascending);
    }
}
