using System;
using System.Numerics;

namespace Tami.Engine.Rendering;

/// <summary>The grid lines of a nine-slice drawing: four x, four y and the matching texture coordinates.</summary>
public static class NineSlice
{
    /// <summary>
    /// Fills the spans (four entries each) for a sprite drawn over min..max, with a border pixel
    /// measuring <paramref name="borderScale"/> drawing units. Borders shrink evenly when the drawn
    /// size is smaller than both together.
    /// </summary>
    public static void Compute(Sprite s, Vector2 min, Vector2 max, float borderScale, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        Vector4 b = s.Border * borderScale;
        Vector2 extent = max - min;
        float kx = b.X + b.Z > extent.X && b.X + b.Z > 0f ? extent.X / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > extent.Y && b.Y + b.W > 0f ? extent.Y / (b.Y + b.W) : 1f;
        xs[0] = min.X;
        xs[1] = min.X + (b.X * kx);
        xs[2] = max.X - (b.Z * kx);
        xs[3] = max.X;
        ys[0] = min.Y;
        ys[1] = min.Y + (b.Y * ky);
        ys[2] = max.Y - (b.W * ky);
        ys[3] = max.Y;
        Vector4 uv = s.UV;
        Vector2 px = s.PixelSize;
        float du = uv.Z - uv.X;
        float dv = uv.W - uv.Y;
        us[0] = uv.X;
        us[1] = uv.X + (du * s.Border.X / px.X);
        us[2] = uv.Z - (du * s.Border.Z / px.X);
        us[3] = uv.Z;
        // v grows downwards in the texture while y grows upwards.
        vs[0] = uv.W;
        vs[1] = uv.W - (dv * s.Border.Y / px.Y);
        vs[2] = uv.Y + (dv * s.Border.W / px.Y);
        vs[3] = uv.Y;
    }
}
