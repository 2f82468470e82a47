using System;
using System.Globalization;
using System.IO;
using SkiaSharp;
using Svg.Skia;

namespace Tami.IconRender;

/// <summary>
/// Writes an SVG as PNGs into a hicolor icon tree: <c>DIR/NxN/apps/NAME.png</c> for each size.
/// Usage: <c>IconRender icon.svg DIR NAME 16 32 48 …</c>.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 4)
        {
            Console.Error.WriteLine("usage: IconRender ICON.svg OUT-DIR NAME SIZE...");
            return 2;
        }
        using var svg = new SKSvg();
        SKPicture? picture = svg.Load(args[0]);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            Console.Error.WriteLine($"{args[0]}: not a drawable SVG");
            return 1;
        }
        for (int i = 3; i < args.Length; i++)
        {
            if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size is < 8 or > 1024)
            {
                Console.Error.WriteLine($"size '{args[i]}': expected a whole number of pixels from 8 to 1024");
                return 2;
            }
            string folder = Path.Combine(args[1], $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, args[2] + ".png");
            Write(picture, size, path);
            Console.WriteLine(path);
        }
        return 0;
    }

    private static void Write(SKPicture picture, int size, string path)
    {
        SKRect bounds = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / bounds.Width, size / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawPicture(picture, paint);
        }
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream file = File.Create(path);
        png.SaveTo(file);
    }
}
