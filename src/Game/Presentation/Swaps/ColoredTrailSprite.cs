using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The ribbon a trail draws for a colour: each carries its colour's mark along its length.</summary>
public sealed class ColoredTrailSprite : ColoredAsset<Sprite>
{
    protected override void Write(GameObject gameObject, Sprite? value)
    {
        if (value is not null)
        {
            SwapWrites.Set<TrailRenderer, Sprite>(gameObject, value, static (t, s) => t.sprite = s);
        }
    }
}
