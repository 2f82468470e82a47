using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using System.Threading.Tasks;
using Microsoft.Xna.Framework.Graphics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Rendering;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Rasterises every sprite of the library at the screen's pixel density, packs the pictures into atlas
/// pages (edges extruded so tiles and slices meet without seams), uploads the pages and binds each
/// sprite to its page and region.
/// </summary>
internal sealed class SpriteAtlasBuilder
{
    private const int Padding = 2;

    private readonly GraphicsDevice _device;
    private readonly IVectorRasterizer _rasterizer;
    private readonly List<Texture2D> _pages = new();

    public SpriteAtlasBuilder(GraphicsDevice device, IVectorRasterizer rasterizer)
    {
        _device = device;
        _rasterizer = rasterizer;
    }

    public int PageCount => _pages.Count;

    /// <summary>Pixels per world unit the last build used.</summary>
    public float PixelsPerUnit { get; private set; }

    public void Build(IReadOnlyList<Sprite> sprites, string artFolder, float pixelsPerUnit)
    {
        var clock = Stopwatch.StartNew();
        PixelsPerUnit = pixelsPerUnit;
        int maxPage = 4096;
        var work = new List<(Sprite Sprite, string Path, int W, int H)>();
        foreach (Sprite s in sprites)
        {
            if (s.SourceFile is null)
            {
                continue;
            }
            string path = Path.Combine(artFolder, s.SourceFile);
            if (!File.Exists(path))
            {
                EngineLog.Warning($"Sprite '{s.Name}': no file art/{s.SourceFile}; it is not drawn");
                continue;
            }
            Vector2 px = s.Size * pixelsPerUnit;
            float fit = MathF.Min(1f, (maxPage - (2 * Padding)) / MathF.Max(px.X, px.Y));
            work.Add((s, path, Math.Max(1, (int)MathF.Round(px.X * fit)), Math.Max(1, (int)MathF.Round(px.Y * fit))));
        }

        var images = new RasterImage?[work.Count];
        var problems = new string?[work.Count];
        Parallel.For(0, work.Count, i => images[i] = _rasterizer.Rasterize(work[i].Path, work[i].W, work[i].H, out problems[i]));

        var sizes = new List<(int, int)>();
        var kept = new List<int>();
        for (int i = 0; i < work.Count; i++)
        {
            if (images[i] is null)
            {
                EngineLog.Warning($"Sprite '{work[i].Sprite.Name}': art/{work[i].Sprite.SourceFile} could not be drawn ({problems[i]}); it is not drawn");
                continue;
            }
            sizes.Add((work[i].W, work[i].H));
            kept.Add(i);
        }
        int pageSize = PageSizeFor(sizes, maxPage);
        var packer = new AtlasPacker(pageSize, Padding);
        (int Page, int X, int Y)[] places = packer.Pack(sizes, out int pageCount);

        var pixels = new byte[pageCount][];
        for (int p = 0; p < pageCount; p++)
        {
            pixels[p] = new byte[pageSize * pageSize * 4];
        }
        for (int k = 0; k < kept.Count; k++)
        {
            (int page, int x, int y) = places[k];
            Blit(images[kept[k]]!, pixels[page], pageSize, x, y);
        }
        Dispose();
        var handles = new Tami.Engine.Rendering.Texture[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            var texture = new Texture2D(_device, pageSize, pageSize, false, SurfaceFormat.Color);
            texture.SetData(pixels[p]);
            _pages.Add(texture);
            handles[p] = new Tami.Engine.Rendering.Texture($"atlas {p}", pageSize, pageSize) { Native = texture };
        }
        for (int k = 0; k < kept.Count; k++)
        {
            (int page, int x, int y) = places[k];
            (Sprite s, _, int w, int h) = work[kept[k]];
            float inv = 1f / pageSize;
            s.Bind(handles[page], new Vector4(x * inv, y * inv, (x + w) * inv, (y + h) * inv));
        }
        EngineLog.Info($"Art: {kept.Count} sprites at {pixelsPerUnit:0.#} px per unit on {pageCount} atlas pages of {pageSize} px in {clock.ElapsedMilliseconds} ms");
    }

    public void Dispose()
    {
        foreach (Texture2D t in _pages)
        {
            t.Dispose();
        }
        _pages.Clear();
    }

    private static int PageSizeFor(List<(int W, int H)> sizes, int max)
    {
        long area = 0;
        int largest = 0;
        foreach ((int w, int h) in sizes)
        {
            area += (long)(w + (2 * Padding)) * (h + (2 * Padding));
            largest = Math.Max(largest, Math.Max(w, h) + (2 * Padding));
        }
        int size = 1024;
        // Shelves waste some room; aim for one or two pages.
        while (size < max && ((long)size * size < area * 5 / 4 || size < largest))
        {
            size *= 2;
        }
        return size;
    }

    /// <summary>Copies the picture in and repeats its outermost pixels into the padding around it.</summary>
    private static void Blit(RasterImage image, byte[] page, int pageSize, int x0, int y0)
    {
        for (int y = -Padding; y < image.Height + Padding; y++)
        {
            int sy = Math.Clamp(y, 0, image.Height - 1);
            int dy = y0 + y;
            for (int x = -Padding; x < image.Width + Padding; x++)
            {
                int sx = Math.Clamp(x, 0, image.Width - 1);
                int dx = x0 + x;
                int s = ((sy * image.Width) + sx) * 4;
                int d = ((dy * pageSize) + dx) * 4;
                page[d] = image.Pixels[s];
                page[d + 1] = image.Pixels[s + 1];
                page[d + 2] = image.Pixels[s + 2];
                page[d + 3] = image.Pixels[s + 3];
            }
        }
    }
}
