using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>Every colour key of a trail's gradient for a colour; times and alpha keys stay.</summary>
public sealed class ColoredTrail : ColoredAsset<ColorContainer>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        TrailRenderer? target = gameObject.GetComponent<TrailRenderer>();
        ColorContainer? value = GetAsset(color);
        if (target == null || value == null)
        {
            return;
        }
        GradientColorKey[] keys = target.colorGradient.colorKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].color = value.color;
        }
        target.colorGradient.SetKeys(keys, target.colorGradient.alphaKeys);
    }
}
