using System;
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

    public RasterImage? Rasterize(string path, int width, int height, out string? problem)
    {
        problem = VectorArtCheck.Problem(path, SpriteLibrary.ArtFolder);
        if (problem is not null)
        {
            return null;
        }
        try
        {
            using var svg = new SKSvg();
            SKPicture? picture = svg.Load(path);
            if (picture is null)
            {
                problem = "the file could not be read as SVG";
                return null;
            }
            SKRect bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0)
            {
                problem = "the drawing has no size";
                return null;
            }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                using var paint = new SKPaint { IsAntialias = true };
                canvas.DrawPicture(picture, paint);
            }
            return new RasterImage(width, height, bitmap.Bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            return null;
        }
    }
}
