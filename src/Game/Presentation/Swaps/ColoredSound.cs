using Tami.Engine.Objects;
using Tami.Game.Audio;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sound of a colour, written into the object's clip player.</summary>
public sealed class ColoredSound : ColoredAsset<Sound>
{
    protected override void Write(GameObject gameObject, Sound? value) =>
        SwapWrites.Set<ClipPlayer, Sound?>(gameObject, value, static (p, s) => p.sound = s);
}
