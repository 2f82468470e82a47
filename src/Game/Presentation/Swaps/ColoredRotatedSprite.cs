using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The direction table of sprites for a colour.</summary>
public sealed class ColoredRotatedSprite : ColoredAsset<RotatedSprite>
{
    protected override void Write(GameObject gameObject, RotatedSprite? value) =>
        SwapWrites.Set<RotatedSwap, RotatedSprite?>(gameObject, value, static (r, t) => r.Sprite = t);
}
