using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Music;
using Tami.Game.Presentation;
using Tami.Game.Support;

namespace Tami.Game.Board;

/// <summary>
/// A piece the player drags between spots. It acts as a block; if it has a colour it recolours the
/// balls that bounce off it. Dropping it swaps with a character already on the spot and clears the cell.
/// </summary>
public sealed partial class Character : Block, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    public SoundPlayer? pickupSound;
    public SoundPlayer? dropSound;
    public ParticleParameters particleParameters = new();
    public ColorType color = ColorType.White;
    public Spot? spot;

    private static Character? _draggedCharacter;

    private readonly List<Spot> _dropSpots = new(9);
    private readonly Collider2D?[] _spotHits = new Collider2D?[9];
    private BoxCollider2D? _box;
    private int _dragPointerId;
    private Rigidbody2D? _body;
    private SpriteRenderer? _spriteRenderer;
    private Animator? _animator;
    private GridAligned? _gridAligned;
    private Vector3 _dragOffset;
    private Spot? _highlightedSpot;
    private MusicEvents.ProgressionEvent? _loopTime;

    public static Character? DraggedCharacter => _draggedCharacter;

    public Spot? Spot
    {
        get => spot;
        set => PlaceOn(value);
    }

    public ColorType Color
    {
        get => color;
        set
        {
            color = value;
            GetComponent<AssetSwap>()?.SetColor(color);
        }
    }

    public bool IsDragged
    {
        get => _draggedCharacter == this;
        set
        {
            _draggedCharacter = value ? this : null;
            GameObject.Layer = value ? Layers.Dragged : Layers.Block;
            if (_body != null)
            {
                _body.BodyType = value ? BodyType2D.Kinematic : BodyType2D.Static;
            }
            if (_gridAligned != null)
            {
                _gridAligned.Enabled = !value;
            }
            if (_spriteRenderer != null)
            {
                _spriteRenderer.SortingLayerID = value ? SortingLayers.Lifted : SortingLayers.Character;
            }
            _animator?.SetBool(AnimatorParameters.Dragged, value);
            (value ? pickupSound : dropSound)?.Play();
        }
    }

    public Vector3 DragOffset => _dragOffset;

    public void Drag(Vector3 position)
    {
        Transform.Position = position + DragOffset;
        UpdateSpot();
    }

    public void Drop()
    {
        FindSpotsHere();
        if (_highlightedSpot == null)
        {
            Spot = spot;
        }
        else
        {
            Spot target = _highlightedSpot;
            target.Highlight(this, false, false);
            _highlightedSpot = null;
            Spot = target;
        }
        _dropSpots.Clear();
    }

    /// <summary>
    /// The spots under the character where it is dropped. Contacts come only with physics steps, and a
    /// quick drag can end in a frame no step has followed since its last move.
    /// </summary>
    private void FindSpotsHere()
    {
        if (_box == null)
        {
            return;
        }
        Vector3 p = Transform.Position;
        Vector3 s = Transform.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        int n = PhysicsSystem2D.OverlapBox(new Vector2(p.X, p.Y) + (_box.Offset * scale), _box.Size * scale, 0f, Layers.Mask(Layers.Spot), _spotHits);
        _dropSpots.Clear();
        for (int i = 0; i < n; i++)
        {
            Spot? found = _spotHits[i]?.GetComponent<Spot>();
            if (found != null)
            {
                _dropSpots.Add(found);
            }
            _spotHits[i] = null;
        }
        UpdateSpot();
    }

    public void EnterSpot(Spot entered)
    {
        _dropSpots.Add(entered);
        UpdateSpot();
    }

    public void ExitSpot(Spot left)
    {
        _dropSpots.Remove(left);
        UpdateSpot();
    }

    public void UpdateSpot()
    {
        Spot? nearest = null;
        float best = float.PositiveInfinity;
        Vector3 p = Transform.Position;
        for (int i = 0; i < _dropSpots.Count; i++)
        {
            Spot s = _dropSpots[i];
            if (s == null)
            {
                continue;
            }
            float d = Vector3.Distance(p, s.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }
        if (nearest != null && nearest == _highlightedSpot)
        {
            return;
        }
        _highlightedSpot?.Highlight(this, false, false);
        nearest ??= spot;
        _highlightedSpot = nearest;
        _highlightedSpot?.Highlight(this, true, false);
    }

    public void UpdateLoopTime(float progression) => _animator?.SetFloat(AnimatorParameters.LoopTime, progression);

    public override void PrepareCollision(Ball.Collision ballCollision)
    {
        sound?.Play(ballCollision.clock);
        _animator?.SetTrigger(AnimatorParameters.Hit);
        if (color != ColorType.White && color != ballCollision.ball!.Color)
        {
            particleParameters.Emit(Transform.Position, ballCollision.comingFrom);
        }
    }

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        Reflect(ballCollision);
        Ball ball = ballCollision.ball!;
        if (color != ColorType.White && color != ball.Color)
        {
            ball.Color = color;
        }
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_draggedCharacter != null)
        {
            return;
        }
        IsDragged = true;
        _dragPointerId = eventData.PointerId;
        Vector3 point = eventData.WorldPoint(Transform.Position.Z);
        _dragOffset = Transform.Position - point;
        Drag(point);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsDragged && eventData.PointerId == _dragPointerId)
        {
            Drag(eventData.WorldPoint(Transform.Position.Z));
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsDragged && eventData.PointerId == _dragPointerId)
        {
            Drop();
            IsDragged = false;
        }
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>();
        _spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        _animator = GetComponentInChildren<Animator>(true);
        _gridAligned = GetComponent<GridAligned>();
        _box = GetComponent<BoxCollider2D>();
    }

    protected override void Start()
    {
        if (spot != null)
        {
            Vector3 p = Transform.Position;
            GameObject copy = Instantiate(spot.GameObject, new Vector3(p.X, p.Y, spot.Transform.Position.Z), Quaternion.Identity);
            // The copy belongs to the character's level, whichever scene is active while it starts.
            if (copy.Scene != GameObject.Scene)
            {
                SceneManager.MoveGameObjectToScene(copy, GameObject.Scene);
            }
            spot = copy.GetComponent<Spot>();
            if (spot != null)
            {
                spot.Occupant = this;
            }
        }
        Color = color;
        if (MusicEvents.Instance != null)
        {
            _loopTime = UpdateLoopTime;
            MusicEvents.Instance.UpdateLoopTime += _loopTime;
        }
    }

    protected override void OnDestroy()
    {
        if (_draggedCharacter == this)
        {
            _draggedCharacter = null;
        }
        if (_loopTime != null && MusicEvents.Instance != null)
        {
            MusicEvents.Instance.UpdateLoopTime -= _loopTime;
        }
    }

    private void PlaceOn(Spot? target)
    {
        if (target == null)
        {
            return;
        }
        Spot? old = spot;
        if (target != old)
        {
            if (old != null)
            {
                old.Occupant = null;
            }
            Character? occupant = target.Occupant;
            if (occupant != null && occupant != this)
            {
                occupant.Spot = old;
            }
            target.Occupant = this;
            spot = target;
        }
        Vector3 s = target.Transform.Position;
        Transform.Position = new Vector3(s.X, s.Y, Transform.Position.Z);
        BallManager.Instance?.ClearCell(new Vector2(s.X, s.Y));
    }
}
