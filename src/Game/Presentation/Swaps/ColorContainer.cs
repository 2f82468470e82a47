using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A shared colour value, with the one it takes in the colour-blind palette.</summary>
public sealed class ColorContainer : DataAsset, ISerializationCallbackReceiver
{
    public Color color = Color.White;

    /// <summary>The colour in the colour-blind palette; the same as <see cref="color"/> unless given.</summary>
    public Color colourBlind;

    private bool _colourBlindGiven;

    /// <summary>The colour of the palette in use.</summary>
    public Color Current => Palette.ColourBlind && _colourBlindGiven ? colourBlind : color;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => _colourBlindGiven = colourBlind.A > 0f;
}
