using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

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
