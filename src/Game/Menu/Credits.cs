using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Flow;

namespace Tami.Game.Menu;

/// <summary>
/// The closing credits: the logo, then each line of the text, then the logo again, each carried from
/// one vertical anchor to the other along authored curves while the credits music plays. The closing
/// logo stops halfway and stays. The back key, Enter, Space or a tap (through <see cref="End"/>) leads
/// on, which past the last scene is the title.
/// </summary>
public sealed class Credits : Behaviour
{
    public GameObject? logo;
    public TextLabel? textLine;
    public AudioSource? creditsMusic;
    public Vector2 verticalAnchors;
    public AnimationCurve verticalMove = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve horizontalMove = AnimationCurve.Constant(0f, 1f, 0f);
    public AnimationCurve rotationCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float wobbleStrength = 0.1f;
    public float rotationStrength = 3f;
    public float initialDelay = 1f;
    public float videoDependentDelay;
    public float itemDuration = 5f;
    public float itemDelay;
    public float musicDelay = 1f;
    public bool autoStart = true;
    public string[] lines = Array.Empty<string>();

    private int _textIndex = -1;
    private GameObject? _currentItem;
    private float _itemStartTime = float.PositiveInfinity;
    private bool _finished;
    private Vector3 _itemPosition;
    private float _musicAt = float.PositiveInfinity;
    private bool _ended;

    /// <summary>The credits of the active scene, if it has them.</summary>
    public static Credits? Instance { get; private set; }

    public GameObject? CurrentItem => _currentItem;

    public int TextIndex => _textIndex;

    public bool Finished => _finished;

    public void Begin()
    {
        _textIndex = -1;
        _currentItem = logo;
        _finished = false;
        _itemStartTime = Time.FrameTime + initialDelay + videoDependentDelay;
        _musicAt = Time.FrameTime + musicDelay;
    }

    /// <summary>Leaves the credits for the next scene (the title after the last one).</summary>
    public void End()
    {
        if (_ended || Runtime.FindObjectOfType<SceneTransition>() is not SceneTransition transition || transition.IsLoading)
        {
            return;
        }
        _ended = true;
        transition.ToNext(false);
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (autoStart)
        {
            Begin();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (Input.BackPressed || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            End();
        }
        float now = Time.FrameTime;
        if (now >= _musicAt)
        {
            _musicAt = float.PositiveInfinity;
            creditsMusic?.Play();
        }
        if (now < _itemStartTime || _currentItem is null)
        {
            return;
        }
        float t = now - _itemStartTime;
        Vector3 own = Transform.Position;
        float cap = _finished ? 0.5f : 1f;
        float progress = verticalMove.Evaluate(MathF.Min(t / itemDuration, cap));
        _itemPosition = new Vector3(
            own.X + (horizontalMove.Evaluate(t) * wobbleStrength),
            verticalAnchors.X + ((verticalAnchors.Y - verticalAnchors.X) * progress),
            own.Z);
        float degrees = rotationCurve.Evaluate(t) * rotationStrength;
        _currentItem.Transform.SetPositionAndRotation(_itemPosition, Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, degrees * MathF.PI / 180f));
        if (t > itemDuration && !_finished)
        {
            NextItem();
        }
    }

    private void NextItem()
    {
        _textIndex++;
        if (_textIndex < lines.Length && textLine is not null)
        {
            textLine.text = lines[_textIndex];
            _currentItem = textLine.GameObject;
        }
        else
        {
            _currentItem = logo;
            _finished = true;
        }
        _itemStartTime = _currentItem is null ? float.PositiveInfinity : Time.FrameTime + itemDelay;
    }
}
