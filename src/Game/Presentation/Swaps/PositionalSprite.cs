using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sprite of an orientation.</summary>
public sealed class PositionalSprite : PositionalAsset<Sprite>
{
    protected override void Write(GameObject gameObject, Sprite? value) => SwapWrites.Sprite(gameObject, value);
}
