using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Game.Grid;
using Tami.Game.Presentation;

namespace Tami.Game.Board;

/// <summary>A marked cell a character can stand on; it lights in a character's colour while a drop is previewed.</summary>
public sealed class Spot : Behaviour, ITriggerHandler2D
{
    private Sprite? _originalSprite;
    private Character? _occupant;
    private SpriteRenderer? _spriteRenderer;
    private AssetSwap? _colorSwap;
    private int _blockCount;

    public Character? Occupant
    {
        get => _occupant;
        set => _occupant = value;
    }

    public bool IsOccupied => _occupant != null;

    /// <summary>While above 0 the spot is blocked: it moves to a layer dragged characters do not meet.</summary>
    public int BlockCount
    {
        get => _blockCount;
        set
        {
            int before = _blockCount;
            _blockCount = value;
            if (before <= 0 && value > 0)
            {
                GameObject.Layer = Layers.BlockedSpot;
            }
            else if (before > 0 && value <= 0)
            {
                GameObject.Layer = Layers.Spot;
            }
        }
    }

    public bool IsBlocked => _blockCount > 0;

    public void Highlight(Character character, bool highlight, bool force)
    {
        Spot target = this;
        Character colour = character;
        if (IsOccupied && !force)
        {
            target = character.Spot ?? this;
            colour = _occupant!;
        }
        if (highlight)
        {
            target._colorSwap?.SetColor(colour.Color);
        }
        else
        {
            target.ResetColor();
        }
    }

    public void ResetColor()
    {
        if (_spriteRenderer != null)
        {
            _spriteRenderer.sprite = _originalSprite;
        }
        if (_colorSwap != null)
        {
            // The swap caches its last colour; forget it so the next highlight applies again.
            _colorSwap.colorSet = false;
        }
    }

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other)
    {
        Character? character = other.GetComponent<Character>();
        if (character != null)
        {
            character.EnterSpot(this);
            return;
        }
        Slider? slider = other.GetComponent<Slider>();
        if (slider != null && slider.IsOnRail(Position2))
        {
            BlockCount++;
        }
    }

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other)
    {
        Character? character = other.GetComponent<Character>();
        if (character != null)
        {
            character.ExitSpot(this);
            return;
        }
        Slider? slider = other.GetComponent<Slider>();
        if (slider != null && slider.IsOnRail(Position2))
        {
            BlockCount--;
        }
    }

    private System.Numerics.Vector2 Position2
    {
        get
        {
            System.Numerics.Vector3 p = Transform.Position;
            return new System.Numerics.Vector2(p.X, p.Y);
        }
    }

    protected override void Awake()
    {
        _spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        _colorSwap = GetComponent<AssetSwap>();
        _originalSprite = _spriteRenderer?.sprite;
    }
}
