using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sprite of a colour.</summary>
public sealed class ColoredSprite : ColoredAsset<Sprite>
{
    protected override void Write(GameObject gameObject, Sprite? value) => SwapWrites.Sprite(gameObject, value);
}
