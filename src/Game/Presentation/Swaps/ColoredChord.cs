using Tami.Engine.Objects;
using Tami.Game.Audio;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The chord of a colour, written into the object's chord player.</summary>
public sealed class ColoredChord : ColoredAsset<Chord>
{
    protected override void ApplyColor(GameObject gameObject, ColorType color)
    {
        ChordPlayer? player = gameObject.GetComponent<ChordPlayer>();
        if (player != null)
        {
            player.chord = GetAsset(color);
        }
    }
}
