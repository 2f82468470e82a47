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

#pragma warning disable IDE1006, CA1051 // authored and shared field names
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
#pragma warning restore IDE1006, CA1051

    private readonly TotemStage progress = new();
    private readonly TotemRise rise = new();
    private TotemSlices slices = null!;
    private TotemVoice voice = null!;
    private float activePosition;
    private Animator? animator;
    private bool _dirty = true;
    private SceneEvents? _subscribed;

    public static Totem? Instance { get; private set; }

    /// <summary>The shown stage (0..3); writing moves the totem towards a target stage.</summary>
    public int ActiveState
    {
        get => progress.Shown;
        set => SetActiveState(value);
    }

    public bool IsFullyActive => progress.Shown == TotemStage.TOP;

    public int NumSlices
    {
        get => slices.Count;
        set => slices.Count = value;
    }

    public GameObject? SliceContainer => slices.Container;

    public int GoalCount => slices.GoalCount;

    public void AddGoal(Goal goal) => slices.Add(goal, origin);

    public void RemoveGoal(Goal goal) => slices.Remove(goal);

    public void ActivateGoal(Goal goal, double activateClock)
    {
        slices.Scale(goal, pulseScale);
        if (IsFullyActive)
        {
            animator?.SetTrigger(AnimatorParameters.Pulse);
        }
        if (progress.Hit(goal, activateClock, slices.Count))
        {
            StartMovement();
        }
    }

    public void DeactivateGoal(Goal goal)
    {
        slices.Scale(goal, deactivateScale);
        if (IsFullyActive)
        {
            animator?.SetBool(AnimatorParameters.Active, false);
        }
        if (progress.Dark(goal, slices.Count))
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

    public void ProgressActiveState() => ActiveState = progress.Target;

    public Vector3 GetActivePosition(int stage)
    {
        Vector3 p = Transform.Position;
        return new Vector3(p.X, activePosition + activePositionOffsets[Math.Clamp(stage, 0, activePositionOffsets.Length - 1)], p.Z);
    }

    protected override void Awake()
    {
        Instance = this;
        animator = GetComponentInChildren<Animator>(true);
        slices = new TotemSlices(sliceContainers);
        voice = new TotemVoice(moveAudioSource, progressionAudioSource, ascendSound, descendSound, progressionSounds);
    }

    protected override void Start()
    {
        if (pulseEffectRoot != null && pulseEffect != null)
        {
            PositionedParticles.Instance?.Register(pulseEffectRoot, pulseEffect);
        }
        Camera? camera = Camera.Main;
        activePosition = (camera != null ? camera.ViewportToWorldPoint(new Vector2(0.5f, 0f)).Y : Transform.Position.Y) + activePositionCorrection;
        OnSceneChanged();
        _subscribed = SceneEvents.Instance;
        if (_subscribed != null)
        {
            _subscribed.sceneChanged += OnSceneChanged;
        }
    }

    protected override void Update()
    {
        if (_dirty)
        {
            Rebuild();
            _dirty = false;
        }
        if (!rise.Follow(Transform, Time.FrameTime))
        {
            return;
        }
        voice.StopMove();
        if (progress.Ascending)
        {
            voice.Chime(slices.Count, progress.Shown);
        }
        if (IsFullyActive)
        {
            animator?.SetBool(AnimatorParameters.Active, true);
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
            _subscribed.sceneChanged -= OnSceneChanged;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Place the totem at stage 0, switch it on and rebuild the slices in the next frame.</summary>
    private void OnSceneChanged()
    {
        Transform.Position = GetActivePosition(0);
        Enabled = true;
        _dirty = true;
    }

    private void Rebuild()
    {
        slices.Rebuild(deactivateScale);
        if (slices.GoalCount == 0)
        {
            rise.Stop();
            Transform.Position = GetActivePosition(0);
        }
        progress.ClearLit();
        ActiveState = 0;
        animator?.SetBool(AnimatorParameters.Active, false);
    }

    private void SetActiveState(int value)
    {
        if (progress.MoveTo(value))
        {
            StartMovement();
        }
    }

    // Glides to the shown stage's height; the sounds and the animator's cue only once the slices are built.
    private void StartMovement()
    {
        rise.Begin(Transform.Position, GetActivePosition(progress.Shown), Time.FrameTime, activateSpeed, activeMovement);
        if (_dirty)
        {
            return;
        }
        if (progress.Ascending)
        {
            animator?.SetTrigger(AnimatorParameters.Moved);
        }
        voice.StartMove(progress.Ascending);
    }
}
