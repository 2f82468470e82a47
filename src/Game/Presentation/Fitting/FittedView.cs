using System.Numerics;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// Where the camera rests and how much it shows (world units above and below its centre), where
/// the totem stands across the screen and the next-level button's centre.
/// </summary>
public readonly record struct FittedView(float OrthographicSize, Vector2 Centre, float TotemX, Vector2 ButtonCentre, bool Stacked)
{
    /// <summary>The screen's bottom edge in the world, which the totem rises from.</summary>
    public float Bottom => Centre.Y - OrthographicSize;
}
