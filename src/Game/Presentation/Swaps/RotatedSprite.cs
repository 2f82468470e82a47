using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sprite of a direction.</summary>
public sealed class RotatedSprite : RotatedAsset<Sprite>
{
    protected override void Write(GameObject gameObject, Sprite? value) => SwapWrites.Sprite(gameObject, value);
}
