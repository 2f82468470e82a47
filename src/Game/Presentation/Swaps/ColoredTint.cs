using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A sprite renderer's tint for a colour, keeping its alpha; no colour leaves it as it is.</summary>
public sealed class ColoredTint : ColoredAsset<ColorContainer>
{
    protected override void Write(GameObject gameObject, ColorContainer? value)
    {
        if (value != null)
        {
            SwapWrites.Set<SpriteRenderer, Color>(gameObject, value.color, static (r, c) => r.color = c with { A = r.color.A });
        }
    }
}
