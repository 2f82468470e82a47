using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Grid;
using Tami.Game.Presentation.Swaps;

namespace Tami.Game.Presentation;

/// <summary>
/// Combines colour and direction: a colour table chooses the direction table, and the direction then
/// chooses the sprite or animation.
/// </summary>
public sealed class RotatedSwap : Behaviour
{
    public RotatedSprite? rotatedSprite;
    public RotatedAnimator? rotatedAnimator;
    public Direction currentDirection;
    public bool isDirectionSet;

    private SpriteRenderer? _spriteRenderer;
    private Animator? _animator;
    private bool _looked;

    public RotatedSprite? Sprite
    {
        set
        {
            rotatedSprite = value;
            if (isDirectionSet)
            {
                ApplyDirection(currentDirection);
            }
        }
    }

    public RotatedAnimator? Animator
    {
        set
        {
            rotatedAnimator = value;
            if (isDirectionSet)
            {
                ApplyDirection(currentDirection);
            }
        }
    }

    public void ApplyDirection(Direction direction)
    {
        currentDirection = direction;
        isDirectionSet = true;
        if (IsDestroyed)
        {
            return;
        }
        LookUp();
        if (rotatedAnimator != null && _animator != null)
        {
            _animator.RuntimeAnimatorController = rotatedAnimator.GetAsset(currentDirection);
        }
        if (rotatedSprite != null && _spriteRenderer != null)
        {
            _spriteRenderer.sprite = rotatedSprite.GetAsset(currentDirection);
        }
    }

    protected override void Awake() => LookUp();

    // Tables may be applied to a template that never woke up; look the targets up on first use too.
    private void LookUp()
    {
        if (_looked)
        {
            return;
        }
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _animator = GetComponent<Animator>();
        _looked = true;
    }
}
