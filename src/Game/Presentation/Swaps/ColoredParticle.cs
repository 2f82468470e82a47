using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The start colour of a particle system for a colour.</summary>
public sealed class ColoredParticle : ColoredAsset<ColorContainer>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        ParticleSystem? target = gameObject.GetComponent<ParticleSystem>();
        ColorContainer? value = GetAsset(color);
        if (target != null && value != null)
        {
            target.startColor = value.color;
        }
    }
}
