using Tami.Engine.Objects;
using Tami.Game.Audio;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sound of a colour, written into the object's clip player.</summary>
public sealed class ColoredSound : ColoredAsset<Sound>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        ClipPlayer? player = gameObject.GetComponent<ClipPlayer>();
        if (player != null)
        {
            player.sound = GetAsset(color);
        }
    }
}
