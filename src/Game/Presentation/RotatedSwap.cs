using Tami.Engine.Objects;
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
        if (rotatedAnimator != null)
        {
            rotatedAnimator.Apply(GameObject, currentDirection);
        }
        if (rotatedSprite != null)
        {
            rotatedSprite.Apply(GameObject, currentDirection);
        }
    }
}
