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
#pragma warning disable IDE1006, CA1051, CA1819 // authored field names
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
#pragma warning restore IDE1006, CA1051, CA1819

    private int textIndex = -1;
    private GameObject? currentItem;
    private float itemStartTime = float.PositiveInfinity;
    private bool finished;
    private Vector3 itemPosition;
    private float _musicAt = float.PositiveInfinity;
    private bool _ended;

    /// <summary>The credits of the active scene, if it has them.</summary>
    public static Credits? Instance { get; private set; }

    public GameObject? CurrentItem => currentItem;

    public int TextIndex => textIndex;

    public bool Finished => finished;

    public void Begin()
    {
        textIndex = -1;
        currentItem = logo;
        finished = false;
        itemStartTime = Time.FrameTime + initialDelay + videoDependentDelay;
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
        if (now < itemStartTime || currentItem is null)
        {
            return;
        }
        float t = now - itemStartTime;
        Vector3 own = Transform.Position;
        float cap = finished ? 0.5f : 1f;
        float progress = verticalMove.Evaluate(MathF.Min(t / itemDuration, cap));
        itemPosition = new Vector3(
            own.X + (horizontalMove.Evaluate(t) * wobbleStrength),
            verticalAnchors.X + ((verticalAnchors.Y - verticalAnchors.X) * progress),
            own.Z);
        float degrees = rotationCurve.Evaluate(t) * rotationStrength;
        currentItem.Transform.SetPositionAndRotation(itemPosition, Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, degrees * MathF.PI / 180f));
        if (t > itemDuration && !finished)
        {
            NextItem();
        }
    }

    private void NextItem()
    {
        textIndex++;
        if (textIndex < lines.Length && textLine is not null)
        {
            textLine.text = lines[textIndex];
            currentItem = textLine.GameObject;
        }
        else
        {
            currentItem = logo;
            finished = true;
        }
        itemStartTime = currentItem is null ? float.PositiveInfinity : Time.FrameTime + itemDelay;
    }
}
