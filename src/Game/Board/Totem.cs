using System;
using System.Collections.Generic;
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
    public float activeDuration;
    public RhythmConfig? config;
    public ClipPlayer? ascendSound;
    public ClipPlayer? descendSound;
    public AudioSource? moveAudioSource;
    public AudioSource? progressionAudioSource;
    public TotemSound[] progressionSounds = { new(), new(), new() };

    private readonly SortedList<float, Goal> _sortedGoals = new(MAX_SLICES);
    private readonly HashSet<Goal> _activeGoals = new();
    private readonly Dictionary<Goal, TotemSlice> _slices = new(MAX_SLICES);
    private float _activePosition;
    private AnimationCurve? _activeCurve;
    private Vector3 _activeStartPosition;
    private Vector3 _activeTargetPosition;
    private float _activeStartTime;
    private int _numSlices = 1;
    private bool _ascending;
    private int _activeState = -1;
    private int _activeStateProgression = -1;
    private Animator? _animator;
    private bool _dirty = true;
    private double _lastProgression = -1;
    private SceneEvents? _subscribed;

    public static Totem? Instance { get; private set; }

    /// <summary>The shown stage (0..3); writing moves the totem towards a target stage.</summary>
    public int ActiveState
    {
        get => _activeStateProgression;
        set => SetActiveState(value);
    }

    public bool IsFullyActive => _activeStateProgression == 3;

    public int NumSlices
    {
        get => _numSlices;
        set
        {
            _numSlices = value;
            for (int i = 0; i < sliceContainers.Length; i++)
            {
                sliceContainers[i]?.SetActive(i + 1 == value);
            }
        }
    }

    public GameObject? SliceContainer => _numSlices is >= 1 and <= MAX_SLICES ? sliceContainers[_numSlices - 1] : null;

    public int GoalCount => _sortedGoals.Count;

    public void AddGoal(Goal goal)
    {
        Vector3 p = goal.Transform.Position;
        Vector2 d = new Vector2(p.X, p.Y) - origin;
        float angle = SignedAngleFromUp(d);
        if (!_sortedGoals.ContainsKey(-angle) && !_sortedGoals.ContainsValue(goal))
        {
            _sortedGoals.Add(-angle, goal);
        }
    }

    public void RemoveGoal(Goal goal)
    {
        int i = _sortedGoals.IndexOfValue(goal);
        if (i >= 0)
        {
            _sortedGoals.RemoveAt(i);
        }
    }

    public void ActivateGoal(Goal goal, double activateClock)
    {
        if (_slices.TryGetValue(goal, out TotemSlice? slice))
        {
            slice.StartScale(pulseScale);
        }
        if (_activeStateProgression == 3)
        {
            _animator?.SetTrigger(AnimatorParameters.Pulse);
        }
        if (activateClock <= _lastProgression)
        {
            return;
        }
        int shown = _activeStateProgression;
        int target;
        if (_activeGoals.Add(goal))
        {
            target = _activeGoals.Count + (_numSlices == 2 ? 1 : 0);
        }
        else
        {
            target = _numSlices == 1 ? shown + 1 : _activeState;
        }
        ActiveState = target;
        if (_activeStateProgression != shown)
        {
            _lastProgression = activateClock;
        }
    }

    public void DeactivateGoal(Goal goal)
    {
        if (_slices.TryGetValue(goal, out TotemSlice? slice))
        {
            slice.StartScale(deactivateScale);
        }
        if (_activeStateProgression == 3)
        {
            _animator?.SetBool(AnimatorParameters.Active, false);
        }
        _activeGoals.Remove(goal);
        ActiveState = _activeGoals.Count * (_numSlices == 2 ? 2 : 1);
    }

    public void PlaySoundEffect(double clock)
    {
        if (_activeStateProgression == 3 && pulseEffectRoot != null)
        {
            PositionedParticles.Instance?.Play(pulseEffectRoot, clock);
        }
    }

    public void ProgressActiveState() => ActiveState = _activeState;

    public Vector3 GetActivePosition(int stage)
    {
        Vector3 p = Transform.Position;
        return new Vector3(p.X, _activePosition + activePositionOffsets[Math.Clamp(stage, 0, activePositionOffsets.Length - 1)], p.Z);
    }

    protected override void Awake()
    {
        Instance = this;
        _animator = GetComponentInChildren<Animator>(true);
    }

    protected override void Start()
    {
        if (pulseEffectRoot != null && pulseEffect != null)
        {
            PositionedParticles.Instance?.Register(pulseEffectRoot, pulseEffect);
        }
        Camera? camera = Camera.Main;
        _activePosition = (camera != null ? camera.ViewportToWorldPoint(new Vector2(0.5f, 0f)).Y : Transform.Position.Y) + activePositionCorrection;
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
        if (_activeCurve is null)
        {
            return;
        }
        float t = activeDuration <= 0 ? 1f : (Time.FrameTime - _activeStartTime) / activeDuration;
        if (t < 1f)
        {
            float c = Math.Clamp(_activeCurve.Evaluate(t), 0f, 1f);
            Transform.Position = _activeStartPosition + ((_activeTargetPosition - _activeStartPosition) * c);
            return;
        }
        Transform.Position = _activeTargetPosition;
        _activeCurve = null;
        moveAudioSource?.Stop();
        PlayStageSound();
        if (_activeStateProgression == 3)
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

    /// <summary>Angle in degrees from up to d, positive counter-clockwise; 0 for a vanishing d.</summary>
    private static float SignedAngleFromUp(Vector2 d)
    {
        if (d.Length() < 1e-15f)
        {
            return 0f;
        }
        var up = new Vector2(0, 1);
        float dot = Math.Clamp(Vector2.Dot(up, Vector2.Normalize(d)), -1f, 1f);
        float angle = MathF.Acos(dot) * 57.29578f;
        float cross = (up.X * d.Y) - (up.Y * d.X);
        return cross >= 0 ? angle : -angle;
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
        NumSlices = _sortedGoals.Count;
        if (_sortedGoals.Count == 0)
        {
            _activeCurve = null;
            Transform.Position = GetActivePosition(0);
        }
        _slices.Clear();
        GameObject? container = SliceContainer;
        if (container != null && container.ActiveSelf)
        {
            for (int i = 0; i < _sortedGoals.Count && i < container.Transform.ChildCount; i++)
            {
                Goal goal = _sortedGoals.Values[i];
                TotemSlice? slice = container.Transform.GetChild(i).GetComponent<TotemSlice>();
                if (slice is null)
                {
                    continue;
                }
                slice.Color = goal.Color;
                slice.StartScale(deactivateScale);
                _slices[goal] = slice;
            }
        }
        _activeGoals.Clear();
        ActiveState = 0;
        _animator?.SetBool(AnimatorParameters.Active, false);
    }

    private void SetActiveState(int value)
    {
        value = Math.Clamp(value, 0, 3);
        if (value == _activeStateProgression)
        {
            return;
        }
        _ascending = _activeStateProgression < value;
        _activeState = value;
        _activeStateProgression = _ascending ? _activeStateProgression + 1 : value;
        _activeStartPosition = Transform.Position;
        _activeTargetPosition = GetActivePosition(_activeStateProgression);
        _activeStartTime = Time.FrameTime;
        activeDuration = Vector3.Distance(_activeStartPosition, _activeTargetPosition) / activateSpeed;
        _activeCurve = activeMovement;
        if (_dirty)
        {
            return;
        }
        if (_ascending)
        {
            _animator?.SetTrigger(AnimatorParameters.Moved);
        }
        ClipPlayer? player = _ascending ? ascendSound : descendSound;
        Sound? sound = player?.Sound;
        if (moveAudioSource != null && sound != null)
        {
            moveAudioSource.Stop();
            moveAudioSource.Volume = sound.Volume;
            moveAudioSource.Loop = !_ascending;
            moveAudioSource.Clip = sound.Clip;
            moveAudioSource.Play();
        }
    }

    private void PlayStageSound()
    {
        if (!_ascending || _activeStateProgression <= 0 || progressionAudioSource == null)
        {
            return;
        }
        if (_numSlices < 1 || _numSlices > progressionSounds.Length)
        {
            return;
        }
        AudioClip? clip = progressionSounds[_numSlices - 1][_activeStateProgression - 1];
        if (clip is not null)
        {
            progressionAudioSource.PlayOneShot(clip);
        }
    }
}
