using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Fitting;

/// <summary>A random sprite with a colour that belongs to each one (a backdrop and its matching tint).</summary>
public sealed class RandomColoredSprite : RandomSprite
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public Color[] colors = System.Array.Empty<Color>();
#pragma warning restore IDE1006, CA1051

    public Color CurrentColor => index >= 0 && index < colors.Length ? colors[index] : Color.White;

    // Unlike its base, it does not take the shown sprite's position on creation.
    protected override void Awake()
    {
    }
}
