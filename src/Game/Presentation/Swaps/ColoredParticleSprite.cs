using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The particle image of a colour (our particles draw a sprite where a material would be).</summary>
public sealed class ColoredParticleSprite : ColoredAsset<Sprite>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        ParticleSystem? target = gameObject.GetComponent<ParticleSystem>();
        if (target != null)
        {
            target.sprite = GetAsset(color);
        }
    }
}
