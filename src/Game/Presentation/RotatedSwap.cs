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
#pragma warning disable IDE1006, CA1051 // authored field names
    public RotatedSprite? rotatedSprite;
    public RotatedAnimator? rotatedAnimator;
    public Direction currentDirection;
    public bool isDirectionSet;
#pragma warning restore IDE1006, CA1051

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
