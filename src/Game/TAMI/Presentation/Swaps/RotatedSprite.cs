using Engine;
using Engine.Rendering;
using Structure;

namespace TAMI.Presentation.Swaps;

/// <summary>The sprite of a direction.</summary>
public sealed class RotatedSprite : RotatedAsset<Sprite>
{
    protected override void ApplyDirection(GameObject gameObject, Direction direction)
    {
        SpriteRenderer? target = gameObject.GetComponent<SpriteRenderer>();
        if (target != null)
        {
            target.sprite = GetAsset(direction);
        }
    }
}
