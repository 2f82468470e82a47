using System.Numerics;

namespace Tami.Game.Support;

public static class RandomExtensions
{
    /// <summary>The random source behind <see cref="Random(Vector2)"/>; replaceable so runs can be repeated.</summary>
    public static System.Random Source { get; set; } = new();

    /// <summary>A uniform float between range.X and range.Y (in either order).</summary>
    public static float Random(this Vector2 range) => range.X + ((range.Y - range.X) * (float)Source.NextDouble());
}
