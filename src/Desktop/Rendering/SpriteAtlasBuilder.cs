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
/// pages (edges extruded so tiles and slices meet without seams; a page only as tall as its pictures
/// need), uploads them and binds each sprite to its page and region. A rebuild can run on worker threads while the old pages still draw.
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

    /// <summary>The palette the next build draws the coloured art in; null draws it as the files have it.</summary>
    public PaletteRecolour? Recolour { get; set; }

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
    private Prepared Plan(IReadOnlyList<Sprite> sprites, string artFolder, float pixelsPerUnit)
    {
        var plan = new Prepared { clock = Stopwatch.StartNew(), pixelsPerUnit = pixelsPerUnit, recolour = Recolour };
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

    /// <summary>
    /// Places every picture, then draws each into a tile of its own with its padding (the page is never
    /// held whole in memory: the device gets the tiles one by one); touches neither the sprites nor the device.
    /// </summary>
    private Prepared Rasterise(Prepared plan)
    {
        List<(Sprite Sprite, string Path, int W, int H)> work = plan.work;
        var sizes = new List<(int, int)>(work.Count);
        foreach ((_, _, int w, int h) in work)
        {
            sizes.Add((w, h));
        }
        plan.pageSize = PageSizeFor(sizes, MaxPage);
        plan.places = new AtlasPacker(plan.pageSize, Padding).Pack(sizes, out int pageCount);
        plan.pageHeights = new int[pageCount];
        for (int i = 0; i < work.Count; i++)
        {
            (int page, _, int y) = plan.places[i];
            plan.pageHeights[page] = Math.Max(plan.pageHeights[page], y + work[i].H + Padding);
        }
        plan.tiles = new byte[work.Count][];
        plan.problems = new string?[work.Count];
        // A few at a time: each drawing holds its parsed file and the drawing library's working memory.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.For(0, work.Count, options, i =>
        {
            var tile = new RasterImage(work[i].W + (2 * Padding), work[i].H + (2 * Padding), new byte[(work[i].W + (2 * Padding)) * (work[i].H + (2 * Padding)) * 4]);
            plan.problems[i] = _rasterizer.RasterizeInto(work[i].Path, tile, Padding, Padding, work[i].W, work[i].H);
            if (plan.problems[i] is not null)
            {
                return;
            }
            Extrude(tile);
            if (plan.recolour?.ShiftFor(work[i].Sprite.SourceFile!) is { } shift)
            {
                PaletteRecolour.Apply(tile, shift);
            }
            plan.tiles[i] = tile.Pixels;
        });
        return plan;
    }

    private void Upload(Prepared plan)
    {
        List<(Sprite Sprite, string Path, int W, int H)> work = plan.work;
        Dispose();
        int pageSize = plan.pageSize;
        var handles = new Tami.Engine.Rendering.Texture[plan.pageHeights.Length];
        for (int p = 0; p < handles.Length; p++)
        {
            var texture = new Texture2D(_device, pageSize, plan.pageHeights[p], false, SurfaceFormat.Color);
            _pages.Add(texture);
            handles[p] = new Tami.Engine.Rendering.Texture($"atlas {p}", pageSize, plan.pageHeights[p]) { Native = texture };
        }
        int drawn = 0;
        for (int i = 0; i < work.Count; i++)
        {
            (Sprite s, _, int w, int h) = work[i];
            if (plan.tiles[i] is not byte[] tile)
            {
                EngineLog.Warning($"Sprite '{s.Name}': art/{s.SourceFile} could not be drawn ({plan.problems[i]}); it is not drawn");
                continue;
            }
            (int page, int x, int y) = plan.places[i];
            var padded = new Microsoft.Xna.Framework.Rectangle(x - Padding, y - Padding, w + (2 * Padding), h + (2 * Padding));
            _pages[page].SetData(0, padded, tile, 0, tile.Length);
            float u = 1f / pageSize;
            float v = 1f / plan.pageHeights[page];
            s.Bind(handles[page], new Vector4(x * u, y * v, (x + w) * u, (y + h) * v));
            drawn++;
        }
        PixelsPerUnit = plan.pixelsPerUnit;
        EngineLog.Info($"Art: {drawn} sprites at {plan.pixelsPerUnit:0.#} px per unit on {handles.Length} atlas pages {pageSize} px wide ({string.Join(", ", plan.pageHeights)} px tall) in {plan.clock.ElapsedMilliseconds} ms");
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

    /// <summary>Repeats the outermost pixels of the picture inside the tile into the padding around it.</summary>
    private static void Extrude(RasterImage tile)
    {
        int row = tile.Width * 4;
        Span<byte> pixels = tile.Pixels;
        for (int y = Padding; y < tile.Height - Padding; y++)
        {
            Span<byte> line = pixels.Slice(y * row, row);
            for (int p = 0; p < Padding; p++)
            {
                line.Slice(Padding * 4, 4).CopyTo(line[(p * 4)..]);
                line.Slice(row - ((Padding + 1) * 4), 4).CopyTo(line[(row - ((p + 1) * 4))..]);
            }
        }
        for (int p = 0; p < Padding; p++)
        {
            pixels.Slice(Padding * row, row).CopyTo(pixels[(p * row)..]);
            pixels.Slice((tile.Height - Padding - 1) * row, row).CopyTo(pixels[((tile.Height - p - 1) * row)..]);
        }
    }

    /// <summary>One build on its way from the sprite list to the device.</summary>
    private sealed class Prepared
    {
        public Stopwatch clock = null!;
        public float pixelsPerUnit;
        public PaletteRecolour? recolour;
        public List<(Sprite Sprite, string Path, int W, int H)> work = new();
        public string?[] problems = Array.Empty<string?>();
        public int pageSize;
        public int[] pageHeights = Array.Empty<int>();
        public (int Page, int X, int Y)[] places = Array.Empty<(int, int, int)>();
        public byte[]?[] tiles = Array.Empty<byte[]?>();
    }
}
