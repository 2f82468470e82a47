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

namespace Tami.Game.Board;

/// <summary>
/// A piece the player drags between spots. It acts as a block; if it has a colour it recolours the
/// balls that bounce off it. Dropping it swaps with a character already on the spot and clears the cell.
/// </summary>
public sealed partial class Character : Block, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
#pragma warning disable IDE1006, CA1051, CA2211 // authored and shared field names
    public static bool KEEP_DRAG_OFFSET = true;

    public SoundPlayer? pickupSound;
    public SoundPlayer? dropSound;
    public ParticleParameters particleParameters = new();
    public ColorType color = ColorType.White;
    public Spot? spot;
#pragma warning restore IDE1006, CA1051, CA2211

    private static Character? draggedCharacter;

    private readonly List<Spot> dropSpots = new(9);
    private readonly Collider2D?[] _spotHits = new Collider2D?[9];
    private BoxCollider2D? box;
    private int dragPointerId;
    private Rigidbody2D? body;
    private SpriteRenderer? spriteRenderer;
    private Animator? animator;
    private GridAligned? gridAligned;
    private Vector3 dragOffset;
    private Spot? highlightedSpot;
    private MusicEvents.ProgressionEvent? _loopTime;

    public static Character? DraggedCharacter => draggedCharacter;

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
        get => draggedCharacter == this;
        set
        {
            draggedCharacter = value ? this : null;
            GameObject.Layer = value ? Layers.Dragged : Layers.Block;
            if (body != null)
            {
                body.BodyType = value ? BodyType2D.Kinematic : BodyType2D.Static;
            }
            if (gridAligned != null)
            {
                gridAligned.Enabled = !value;
            }
            if (spriteRenderer != null)
            {
                spriteRenderer.SortingLayerID = value ? SortingLayers.Lifted : SortingLayers.Character;
            }
            animator?.SetBool(AnimatorParameters.Dragged, value);
            (value ? pickupSound : dropSound)?.Play();
        }
    }

    public Vector3 DragOffset => KEEP_DRAG_OFFSET ? dragOffset : Vector3.Zero;

    public void Drag(Vector3 position)
    {
        Transform.Position = position + DragOffset;
        UpdateSpot();
    }

    public void Drop()
    {
        FindSpotsHere();
        if (highlightedSpot == null)
        {
            Spot = spot;
        }
        else
        {
            Spot target = highlightedSpot;
            target.Highlight(this, false, false);
            highlightedSpot = null;
            Spot = target;
        }
        dropSpots.Clear();
    }

    /// <summary>
    /// The spots under the character where it is dropped. Contacts come only with physics steps, and a
    /// quick drag can end in a frame no step has followed since its last move.
    /// </summary>
    private void FindSpotsHere()
    {
        if (box == null)
        {
            return;
        }
        Vector3 p = Transform.Position;
        Vector3 s = Transform.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        int n = PhysicsSystem2D.OverlapBox(new Vector2(p.X, p.Y) + (box.Offset * scale), box.Size * scale, 0f, Layers.Mask(Layers.Spot), _spotHits);
        dropSpots.Clear();
        for (int i = 0; i < n; i++)
        {
            Spot? found = _spotHits[i]?.GetComponent<Spot>();
            if (found != null)
            {
                dropSpots.Add(found);
            }
            _spotHits[i] = null;
        }
        UpdateSpot();
    }

    public void EnterSpot(Spot entered)
    {
        dropSpots.Add(entered);
        UpdateSpot();
    }

    public void ExitSpot(Spot left)
    {
        dropSpots.Remove(left);
        UpdateSpot();
    }

    public void UpdateSpot()
    {
        Spot? nearest = null;
        float best = float.PositiveInfinity;
        Vector3 p = Transform.Position;
        for (int i = 0; i < dropSpots.Count; i++)
        {
            Spot s = dropSpots[i];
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
        if (nearest != null && nearest == highlightedSpot)
        {
            return;
        }
        highlightedSpot?.Highlight(this, false, false);
        nearest ??= spot;
        highlightedSpot = nearest;
        highlightedSpot?.Highlight(this, true, false);
    }

    public void UpdateLoopTime(float progression) => animator?.SetFloat(AnimatorParameters.LoopTime, progression);

    public override void PrepareCollision(Ball.Collision collision)
    {
        sound?.Play(collision.clock);
        animator?.SetTrigger(AnimatorParameters.Hit);
        if (color != ColorType.White && color != collision.ball!.Color)
        {
            particleParameters.Emit(Transform.Position, collision.comingFrom);
        }
    }

    public override bool ResolveCollision(Ball.Collision collision)
    {
        Reflect(collision);
        Ball ball = collision.ball!;
        if (color != ColorType.White && color != ball.Color)
        {
            ball.Color = color;
        }
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (draggedCharacter != null)
        {
            return;
        }
        IsDragged = true;
        dragPointerId = eventData.PointerId;
        Vector3 point = WorldPoint(eventData);
        dragOffset = Transform.Position - point;
        Drag(point);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsDragged && eventData.PointerId == dragPointerId)
        {
            Drag(WorldPoint(eventData));
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsDragged && eventData.PointerId == dragPointerId)
        {
            Drop();
            IsDragged = false;
        }
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        animator = GetComponentInChildren<Animator>(true);
        gridAligned = GetComponent<GridAligned>();
        box = GetComponent<BoxCollider2D>();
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
            MusicEvents.Instance.updateLoopTime += _loopTime;
        }
    }

    protected override void OnDestroy()
    {
        if (draggedCharacter == this)
        {
            draggedCharacter = null;
        }
        if (_loopTime != null && MusicEvents.Instance != null)
        {
            MusicEvents.Instance.updateLoopTime -= _loopTime;
        }
    }

    private Vector3 WorldPoint(PointerEventData eventData)
    {
        Vector3 w = eventData.WorldPosition;
        return new Vector3(w.X, w.Y, Transform.Position.Z);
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
