using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>Every colour key of a trail's gradient for a colour; times and alpha keys stay, and no colour leaves it as it is.</summary>
public sealed class ColoredTrail : ColoredAsset<ColorContainer>
{
    protected override void Write(GameObject gameObject, ColorContainer? value)
    {
        if (value != null)
        {
            SwapWrites.Set<TrailRenderer, Color>(gameObject, value.Current, Recolour);
        }
    }

    private static void Recolour(TrailRenderer target, Color color)
    {
        GradientColorKey[] keys = target.colorGradient.colorKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].color = color;
        }
        target.colorGradient.SetKeys(keys, target.colorGradient.alphaKeys);
    }
}
