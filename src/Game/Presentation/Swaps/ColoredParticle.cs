using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The start colour of a particle system for a colour; no colour leaves it as it is.</summary>
public sealed class ColoredParticle : ColoredAsset<ColorContainer>
{
    protected override void Write(GameObject gameObject, ColorContainer? value)
    {
        if (value != null)
        {
            SwapWrites.Set<ParticleSystem, Color>(gameObject, value.Current, static (p, c) => p.startColor = c);
        }
    }
}
