using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A shared colour value.</summary>
public sealed class ColorContainer : DataAsset
{
    public Color color = Color.White;
}
