using System;
using System.Numerics;

namespace Tami.Game.Support;

/// <summary>Per-component extremum, magnitude and sign helpers on 2D vectors.</summary>
public static class GeomeryExtensions
{
    public static float Min(this Vector2 vector) => vector.X < vector.Y ? vector.X : vector.Y;

    public static float Max(this Vector2 vector) => vector.X > vector.Y ? vector.X : vector.Y;

    public static Vector2 Abs(this Vector2 vector) => new(MathF.Abs(vector.X), MathF.Abs(vector.Y));

    /// <summary>±1 per component; zero counts as positive so a direction is never null.</summary>
    public static Vector2 Sign(this Vector2 vector) => new(SignOf(vector.X), SignOf(vector.Y));

    /// <summary>−1, 0 or +1 per component, 0 within ±<paramref name="tolerance"/> inclusive.</summary>
    public static Vector2 Sign(this Vector2 vector, float tolerance) =>
        new(SignOf(vector.X, tolerance), SignOf(vector.Y, tolerance));

    private static float SignOf(float c) => c >= 0f ? 1f : -1f;

    private static float SignOf(float c, float tolerance)
    {
        if (c.IsBetween(-tolerance, tolerance))
        {
            return 0f;
        }
        return c < 0f ? -1f : 1f;
    }
}
