using Tami.Engine.Objects;
using Tami.Game.Audio;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The chord of an orientation, written into the object's chord player.</summary>
public sealed class PositionalChord : PositionalAsset<Chord>
{
    protected override void ApplyHorizontal(GameObject gameObject, bool horizontal)
    {
        ChordPlayer? player = gameObject.GetComponent<ChordPlayer>();
        if (player != null)
        {
            player.chord = GetAsset(horizontal);
        }
    }
}
