namespace Tami.Desktop.Rendering;

/// <summary>A picture as premultiplied RGBA bytes, row by row from the top.</summary>
internal sealed record RasterImage(int Width, int Height, byte[] Pixels);
