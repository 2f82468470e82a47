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
#pragma warning disable IDE1006, CA1051 // authored field names
    public RotatedSprite? rotatedSprite;
    public RotatedAnimator? rotatedAnimator;
    public Direction currentDirection;
    public bool isDirectionSet;
#pragma warning restore IDE1006, CA1051

    private SpriteRenderer? spriteRenderer;
    private Animator? animator;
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
        if (rotatedAnimator != null && animator != null)
        {
            animator.RuntimeAnimatorController = rotatedAnimator.GetAsset(currentDirection);
        }
        if (rotatedSprite != null && spriteRenderer != null)
        {
            spriteRenderer.sprite = rotatedSprite.GetAsset(currentDirection);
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
        spriteRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        _looked = true;
    }
}
