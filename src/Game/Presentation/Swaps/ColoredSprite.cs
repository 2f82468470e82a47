using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sprite of a colour.</summary>
public sealed class ColoredSprite : ColoredAsset<Sprite>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        SpriteRenderer? target = gameObject.GetComponent<SpriteRenderer>();
        if (target != null)
        {
            target.sprite = GetAsset(color);
        }
    }
}
