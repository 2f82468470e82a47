using System;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg;
using Svg.Skia;
using Tami.Engine.Rendering;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Rasterises SVG files with Svg.Skia into premultiplied RGBA. The library fetches whatever a
/// reference names (web addresses included), so every file is first checked to refer only to
/// itself, embedded pictures, or files in the art folder, and the library resolves no remote resource.
/// </summary>
internal sealed class SkiaSvgRasterizer : IVectorRasterizer
{
    static SkiaSvgRasterizer()
    {
        SvgDocument.ResolveExternalImages = ExternalType.Local;
        SvgDocument.ResolveExternalElements = ExternalType.Local;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    /// <summary>The file as a picture of its own, exactly width × height pixels; null (and a reason) when it cannot be drawn.</summary>
    public RasterImage? Rasterize(string path, int width, int height, out string? problem)
    {
        var image = new RasterImage(width, height, new byte[width * height * 4]);
        problem = RasterizeInto(path, image, 0, 0, width, height);
        return problem is null ? image : null;
    }

    // Drawn straight into the target's memory: no picture of its own in native or managed memory.
    public string? RasterizeInto(string path, RasterImage target, int x, int y, int width, int height)
    {
        if (VectorArtCheck.Problem(path, SpriteLibrary.ArtFolder) is string problem)
        {
            return problem;
        }
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > target.Width || y + height > target.Height)
        {
            return $"a {width}x{height} picture at ({x}, {y}) does not fit {target.Width}x{target.Height} pixels";
        }
        GCHandle pin = default;
        try
        {
            using var svg = new SKSvg();
            SKPicture? picture = svg.Load(path);
            if (picture is null)
            {
                return "the file could not be read as SVG";
            }
            SKRect bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0)
            {
                return "the drawing has no size";
            }
            pin = GCHandle.Alloc(target.Pixels, GCHandleType.Pinned);
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, pin.AddrOfPinnedObject() + (((y * target.Width) + x) * 4), target.Width * 4))
            {
                return "no canvas could be made for the picture";
            }
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                using var paint = new SKPaint { IsAntialias = true };
                canvas.DrawPicture(picture, paint);
            }
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.Message;
        }
        finally
        {
            if (pin.IsAllocated)
            {
                pin.Free();
            }
        }
    }
}
