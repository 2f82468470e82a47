using Tami.Engine.Objects;
using Tami.Game.Audio;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The chord of a colour, written into the object's chord player.</summary>
public sealed class ColoredChord : ColoredAsset<Chord>
{
    protected override void Write(GameObject gameObject, Chord? value) => SwapWrites.Chord(gameObject, value);
}
