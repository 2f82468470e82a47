using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Swaps;

/// <summary>A shared colour value.</summary>
public sealed class ColorContainer : DataAsset
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public Color color = Color.White;
#pragma warning restore IDE1006, CA1051
}
