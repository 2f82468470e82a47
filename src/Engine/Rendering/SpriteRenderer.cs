using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform, tinted by <see cref="color"/>. In sliced and tiled mode
/// it fills <see cref="size"/> (world units) instead of the sprite's own size. Flipping mirrors the
/// picture about the pivot.
/// </summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;
    public Vector2 size = Vector2.One;

    /// <summary>The rectangle drawn, in the object's local units (before flipping).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            if (sprite is null)
            {
                return (Vector2.Zero, Vector2.Zero);
            }
            Vector2 extent = drawMode == SpriteDrawMode.Simple ? sprite.Size : size;
            Vector2 min = -sprite.Pivot * extent;
            return (min, min + extent);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            (Vector2 min, Vector2 max) = FlippedRect();
            Matrix4x4 world = Transform.LocalToWorld;
            return BoundsOf(world, min, max);
        }
    }

    internal override void Build(DrawList list)
    {
        Sprite? s = sprite;
        if (s is null || color.A <= 0f)
        {
            return;
        }
        Matrix4x4 world = Transform.LocalToWorld;
        uint packed = DrawVertex.Pack(color);
        list.BeginItem(this, s.Texture);
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced:
                BuildSliced(list, s, world, packed);
                break;
            case SpriteDrawMode.Tiled:
                BuildTiled(list, s, world, packed);
                break;
            default:
                (Vector2 min, Vector2 max) = FlippedRect();
                list.AddQuad(world, min, max, FlipUV(s.UV), packed);
                break;
        }
        list.EndItem();
    }

    private (Vector2 Min, Vector2 Max) FlippedRect()
    {
        (Vector2 min, Vector2 max) = LocalRect;
        if (flipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
        }
        if (flipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
        }
        return (min, max);
    }

    private Vector4 FlipUV(Vector4 uv)
    {
        if (flipX)
        {
            (uv.X, uv.Z) = (uv.Z, uv.X);
        }
        if (flipY)
        {
            (uv.Y, uv.W) = (uv.W, uv.Y);
        }
        return uv;
    }

    private Vector2 Mirror(Vector2 p) => new(flipX ? -p.X : p.X, flipY ? -p.Y : p.Y);

    private void Quad(DrawList list, in Matrix4x4 world, Vector2 min, Vector2 max, Vector4 uv, uint color)
    {
        if (flipX || flipY)
        {
            Vector2 a = Mirror(min);
            Vector2 b = Mirror(max);
            list.AddQuad(world, Vector2.Min(a, b), Vector2.Max(a, b), FlipUV(uv), color);
            return;
        }
        list.AddQuad(world, min, max, uv, color);
    }

    private void BuildSliced(DrawList list, Sprite s, in Matrix4x4 world, uint packed)
    {
        (Vector2 min, Vector2 max) = LocalRect;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        NineSlice.Compute(s, min, max, 1f / s.PixelsPerUnit, xs, ys, us, vs);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }
                Quad(list, world, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]), packed);
            }
        }
    }

    private void BuildTiled(DrawList list, Sprite s, in Matrix4x4 world, uint packed)
    {
        (Vector2 min, Vector2 max) = LocalRect;
        Vector2 tile = s.Size;
        if (tile.X <= 0f || tile.Y <= 0f)
        {
            return;
        }
        Vector4 uv = s.UV;
        int nx = Math.Min((int)MathF.Ceiling(((max.X - min.X) / tile.X) - 1e-4f), 4096);
        int ny = Math.Min((int)MathF.Ceiling(((max.Y - min.Y) / tile.Y) - 1e-4f), 4096);
        for (int j = 0; j < ny; j++)
        {
            float y0 = min.Y + (j * tile.Y);
            float y1 = MathF.Min(y0 + tile.Y, max.Y);
            float fy = (y1 - y0) / tile.Y;
            for (int i = 0; i < nx; i++)
            {
                float x0 = min.X + (i * tile.X);
                float x1 = MathF.Min(x0 + tile.X, max.X);
                float fx = (x1 - x0) / tile.X;
                // A partial tile shows the lower left part of the picture.
                var tileUV = new Vector4(uv.X, uv.W - ((uv.W - uv.Y) * fy), uv.X + ((uv.Z - uv.X) * fx), uv.W);
                Quad(list, world, new Vector2(x0, y0), new Vector2(x1, y1), tileUV, packed);
            }
        }
    }
}
