using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The particle image of a colour (our particles draw a sprite where a material would be).</summary>
public sealed class ColoredParticleSprite : ColoredAsset<Sprite>
{
    protected override void Write(GameObject gameObject, Sprite? value) =>
        SwapWrites.Set<ParticleSystem, Sprite?>(gameObject, value, static (p, s) => p.sprite = s);
}
