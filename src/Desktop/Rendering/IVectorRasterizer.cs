namespace Tami.Desktop.Rendering;

/// <summary>Turns a vector drawing file into pixels at a given size.</summary>
internal interface IVectorRasterizer
{
    /// <summary>
    /// Draws the file scaled to exactly width × height pixels into <paramref name="target"/> with its
    /// top left at (x, y); the pixels there must be clear. Gives the reason when it cannot, else null.
    /// </summary>
    string? RasterizeInto(string path, RasterImage target, int x, int y, int width, int height);
}
