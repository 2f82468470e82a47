namespace Tami.Desktop.Rendering;

/// <summary>Turns a vector drawing file into pixels at a given size.</summary>
internal interface IVectorRasterizer
{
    /// <summary>Rasterises the file scaled to exactly width × height pixels; null (and a reason) when it cannot.</summary>
    RasterImage? Rasterize(string path, int width, int height, out string? problem);
}
