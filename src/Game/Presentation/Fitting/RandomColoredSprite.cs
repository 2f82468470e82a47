using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Fitting;

/// <summary>A random sprite with a colour that belongs to each one (a backdrop and its matching tint).</summary>
public sealed class RandomColoredSprite : RandomSprite
{
    public Color[] colors = System.Array.Empty<Color>();

    public Color CurrentColor => Index >= 0 && Index < colors.Length ? colors[Index] : Color.White;

    // Unlike its base, it does not take the shown sprite's position on creation.
    protected override void Awake()
    {
    }
}
