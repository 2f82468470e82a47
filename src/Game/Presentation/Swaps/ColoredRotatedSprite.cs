using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The direction table of sprites for a colour.</summary>
public sealed class ColoredRotatedSprite : ColoredAsset<RotatedSprite>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        RotatedSwap? target = gameObject.GetComponent<RotatedSwap>();
        if (target != null)
        {
            target.Sprite = GetAsset(color);
        }
    }
}
