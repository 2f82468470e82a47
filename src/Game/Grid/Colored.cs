using Tami.Engine.Objects;

namespace Tami.Game.Grid;

/// <summary>Display colours of the <see cref="ColorType"/> values.</summary>
public static class Colored
{
    private static readonly Color[] ColorMap =
    {
        new(0.375f, 0.375f, 0.375f, 1f),
        new(1f, 0f, 0f, 1f),
        new(1f, 0.46078432f, 0.007843138f, 1f),
        new(0f, 0f, 0f, 1f),
        new(0.23921569f, 0.56078434f, 0.8509804f, 1f),
    };

    public static Color GetColor(ColorType coloredType) => ColorMap[(int)coloredType];
}
