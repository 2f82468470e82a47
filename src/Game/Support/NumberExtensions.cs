using System;
using System.Numerics;

namespace Tami.Game.Support;

/// <summary>
/// Tolerant comparisons, wrapping and clamped interpolation. Everything stays in 32-bit floats so
/// that results match the authored data bit for bit; widening to double changes edge answers.
/// </summary>
public static class NumberExtensions
{
    public static bool EqualsTolerance(this float compare, float to, float tolerance) =>
        tolerance >= MathF.Abs(compare - to);

    public static bool EqualsTolerance(this Vector2 v1, Vector2 v2, float tolerance) =>
        v1.X.EqualsTolerance(v2.X, tolerance) && v1.Y.EqualsTolerance(v2.Y, tolerance);

    /// <summary>
    /// Same rotation within <paramref name="tolerance"/>; |dot| makes q and −q equal. The dot product
    /// is summed left to right by hand: the vectorised library dot may round differently.
    /// </summary>
    public static bool EqualsTolerance(this Quaternion q1, Quaternion q2, float tolerance)
    {
        float dot = (((q1.X * q2.X) + (q1.Y * q2.Y)) + (q1.Z * q2.Z)) + (q1.W * q2.W);
        return MathF.Abs(dot) > 1f - tolerance;
    }

    /// <summary>Inclusive range test; the bounds may come in either order.</summary>
    public static bool IsBetween(this float value, float lowerBound, float upperBound) =>
        lowerBound <= upperBound
            ? lowerBound <= value && value <= upperBound
            : upperBound <= value && value <= lowerBound;

    /// <summary>
    /// Remainder made non-negative for the negative side. A negative exact multiple gives
    /// <paramref name="mod"/> rather than 0; callers that shift or index by the result rely on
    /// that being harmless.
    /// </summary>
    public static int Wrap(this int number, int mod) => (number % mod) + (number < 0 ? mod : 0);

    /// <summary>Interpolates from range.X to range.Y with t clamped to [0, 1].</summary>
    public static float Lerp(this Vector2 range, float t)
    {
        float clamped = t < 0f ? 0f : MathF.Min(t, 1f);
        return range.X + ((range.Y - range.X) * clamped);
    }
}
