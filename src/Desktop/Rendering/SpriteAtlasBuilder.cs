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
/// sprite to its page and region. A rebuild can run on worker threads while the old pages still draw.
/// </summary>
internal sealed class SpriteAtlasBuilder
{
    private const int Padding = 2;
    private const int MaxPage = 4096;

    private readonly GraphicsDevice _device;
    private readonly IVectorRasterizer _rasterizer;
    private readonly List<Texture2D> _pages = new();
    private Task<Prepared>? _pending;

    public SpriteAtlasBuilder(GraphicsDevice device, IVectorRasterizer rasterizer)
    {
        _device = device;
        _rasterizer = rasterizer;
    }

    public int PageCount => _pages.Count;

    /// <summary>Pixels per world unit the last build used.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>True while a build made in the background has not been swapped in yet.</summary>
    public bool IsBuilding => _pending is not null;

    public void Build(IReadOnlyList<Sprite> sprites, string artFolder, float pixelsPerUnit) =>
        Upload(Rasterise(Plan(sprites, artFolder, pixelsPerUnit)));

    /// <summary>
    /// Rasterises and packs on worker threads, so the frames go on meanwhile; the sprites keep their
    /// current pages until <see cref="TrySwap"/> finds the new ones ready. One build at a time.
    /// </summary>
    public void BuildInBackground(IReadOnlyList<Sprite> sprites, string artFolder, float pixelsPerUnit)
    {
        if (_pending is not null)
        {
            return;
        }
        Prepared plan = Plan(sprites, artFolder, pixelsPerUnit);
        _pending = Task.Run(() => Rasterise(plan));
    }

    /// <summary>Uploads a finished background build and binds the sprites to it; true when it did.</summary>
    public bool TrySwap()
    {
        if (_pending is not { IsCompleted: true } done)
        {
            return false;
        }
        _pending = null;
        if (done.IsFaulted)
        {
            EngineLog.Error($"Art: rasterising failed ({done.Exception?.GetBaseException().Message}); the art stays as it was");
            return false;
        }
#pragma warning disable RS0030 // the task has completed: its result is read, not waited for
        Upload(done.Result);
#pragma warning restore RS0030
        return true;
    }

    /// <summary>What to draw at which size, read from the sprites on the main thread.</summary>
    private static Prepared Plan(IReadOnlyList<Sprite> sprites, string artFolder, float pixelsPerUnit)
    {
        var plan = new Prepared { clock = Stopwatch.StartNew(), pixelsPerUnit = pixelsPerUnit };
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
            float fit = MathF.Min(1f, (MaxPage - (2 * Padding)) / MathF.Max(px.X, px.Y));
            plan.work.Add((s, path, Math.Max(1, (int)MathF.Round(px.X * fit)), Math.Max(1, (int)MathF.Round(px.Y * fit))));
        }
        return plan;
    }

    /// <summary>Pictures drawn and packed into page pixels; touches neither the sprites nor the device.</summary>
    private Prepared Rasterise(Prepared plan)
    {
        List<(Sprite Sprite, string Path, int W, int H)> work = plan.work;
        var images = new RasterImage?[work.Count];
        plan.problems = new string?[work.Count];
        Parallel.For(0, work.Count, i => images[i] = _rasterizer.Rasterize(work[i].Path, work[i].W, work[i].H, out plan.problems[i]));

        var sizes = new List<(int, int)>();
        for (int i = 0; i < work.Count; i++)
        {
            if (images[i] is not null)
            {
                sizes.Add((work[i].W, work[i].H));
                plan.kept.Add(i);
            }
        }
        plan.pageSize = PageSizeFor(sizes, MaxPage);
        var packer = new AtlasPacker(plan.pageSize, Padding);
        plan.places = packer.Pack(sizes, out int pageCount);
        plan.pixels = new byte[pageCount][];
        for (int p = 0; p < pageCount; p++)
        {
            plan.pixels[p] = new byte[plan.pageSize * plan.pageSize * 4];
        }
        for (int k = 0; k < plan.kept.Count; k++)
        {
            (int page, int x, int y) = plan.places[k];
            Blit(images[plan.kept[k]]!, plan.pixels[page], plan.pageSize, x, y);
        }
        return plan;
    }

    private void Upload(Prepared plan)
    {
        List<(Sprite Sprite, string Path, int W, int H)> work = plan.work;
        for (int i = 0; i < work.Count; i++)
        {
            if (!plan.kept.Contains(i))
            {
                EngineLog.Warning($"Sprite '{work[i].Sprite.Name}': art/{work[i].Sprite.SourceFile} could not be drawn ({plan.problems[i]}); it is not drawn");
            }
        }
        Dispose();
        int pageSize = plan.pageSize;
        var handles = new Tami.Engine.Rendering.Texture[plan.pixels.Length];
        for (int p = 0; p < plan.pixels.Length; p++)
        {
            var texture = new Texture2D(_device, pageSize, pageSize, false, SurfaceFormat.Color);
            texture.SetData(plan.pixels[p]);
            _pages.Add(texture);
            handles[p] = new Tami.Engine.Rendering.Texture($"atlas {p}", pageSize, pageSize) { Native = texture };
        }
        for (int k = 0; k < plan.kept.Count; k++)
        {
            (int page, int x, int y) = plan.places[k];
            (Sprite s, _, int w, int h) = work[plan.kept[k]];
            float inv = 1f / pageSize;
            s.Bind(handles[page], new Vector4(x * inv, y * inv, (x + w) * inv, (y + h) * inv));
        }
        PixelsPerUnit = plan.pixelsPerUnit;
        EngineLog.Info($"Art: {plan.kept.Count} sprites at {plan.pixelsPerUnit:0.#} px per unit on {plan.pixels.Length} atlas pages of {pageSize} px in {plan.clock.ElapsedMilliseconds} ms");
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

    /// <summary>One build on its way from the sprite list to the device.</summary>
    private sealed class Prepared
    {
        public Stopwatch clock = null!;
        public float pixelsPerUnit;
        public List<(Sprite Sprite, string Path, int W, int H)> work = new();
        public string?[] problems = Array.Empty<string?>();
        public List<int> kept = new();
        public int pageSize;
        public (int Page, int X, int Y)[] places = Array.Empty<(int, int, int)>();
        public byte[][] pixels = Array.Empty<byte[]>();
    }
}
