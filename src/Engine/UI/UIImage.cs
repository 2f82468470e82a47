using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.UI;

/// <summary>
/// A sprite filling its object's layout rectangle on the screen, drawn over the world. Sprites with
/// borders are drawn in nine slices, so panels and plates keep their rims at any size.
/// </summary>
public sealed class UIImage : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool preserveAspect;

    private UIRect? _rect;

    public override Bounds Bounds
    {
        get
        {
            Rect r = Rect()?.ScreenRect ?? default;
            return Bounds.FromMinMax(new Vector3(r.Min, 0f), new Vector3(r.Max, 0f));
        }
    }

    internal override void Build(DrawList list)
    {
        UIRect? rect = Rect();
        if (rect is null || color.A <= 0f)
        {
            return;
        }
        Rect r = rect.ScreenRect;
        Vector2 min = r.Min;
        Vector2 max = r.Max;
        uint packed = DrawVertex.Pack(color);
        list.BeginItem(this, sprite?.Texture, DrawSpace.Screen);
        Vector4 uv = sprite?.UV ?? new Vector4(0f, 0f, 1f, 1f);
        if (sprite is not null && preserveAspect)
        {
            float aspect = sprite.PixelSize.X / sprite.PixelSize.Y;
            Vector2 size = r.Size;
            Vector2 fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min = r.Center - (fit * 0.5f);
            max = r.Center + (fit * 0.5f);
        }
        if (sprite is null || sprite.Border == Vector4.Zero)
        {
            list.AddQuad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), uv, packed);
        }
        else
        {
            AddSliced(list, sprite, min, max, rect.Scale, packed);
        }
        list.EndItem();
    }

    private static void AddSliced(DrawList list, Sprite s, Vector2 min, Vector2 max, float scale, uint color)
    {
        // Borders are authored in sprite pixels; on screen they keep that size in layout units.
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        NineSlice.Compute(s, min, max, scale, xs, ys, us, vs);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }
                list.AddQuad(
                    new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(xs[i], ys[j + 1]),
                    new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]), color);
            }
        }
    }

    private UIRect? Rect()
    {
        if (_rect is null || _rect.IsDestroyed)
        {
            _rect = GetComponent<UIRect>();
        }
        return _rect;
    }
}
