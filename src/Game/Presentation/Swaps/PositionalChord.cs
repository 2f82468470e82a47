using Tami.Engine.Objects;
using Tami.Game.Audio;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The chord of an orientation, written into the object's chord player.</summary>
public sealed class PositionalChord : PositionalAsset<Chord>
{
    protected override void Write(GameObject gameObject, Chord? value) => SwapWrites.Chord(gameObject, value);
}
