using System;
using System.Numerics;

namespace Tami.Engine.Rendering;

/// <summary>
/// A named picture: its size in world units, its pivot and nine-slice borders, and, once the host has
/// rasterised it, the atlas texture and the region of it that holds the picture. Sprites are shared
/// by every renderer that shows them.
/// </summary>
public sealed class Sprite
{
    private static readonly Vector4 FullTexture = new(0f, 0f, 1f, 1f);

    public Sprite(string name, Vector2 pixelSize, float pixelsPerUnit, Vector2 pivot, Vector4 border = default)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}' needs pixels per unit above 0");
        }
        Name = name;
        PixelSize = pixelSize;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        Border = border;
        UV = FullTexture;
    }

    public string Name { get; }

    /// <summary>Size in authored pixels.</summary>
    public Vector2 PixelSize { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Fraction of the size from the left and bottom edges.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in authored pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => PixelSize / PixelsPerUnit;

    /// <summary>Where the source file lives (relative to the art folder), for the host's rasteriser.</summary>
    public string? SourceFile { get; set; }

    /// <summary>The atlas page holding the picture; null until the host has bound it.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The picture's region of <see cref="Texture"/> as (u0, v0, u1, v1), v0 at the top.</summary>
    public Vector4 UV { get; private set; }

    /// <summary>Called by the host once the picture has been packed into an atlas page.</summary>
    public void Bind(Texture texture, Vector4 uv)
    {
        Texture = texture;
        UV = uv;
    }

    public override string ToString() => Name;
}
