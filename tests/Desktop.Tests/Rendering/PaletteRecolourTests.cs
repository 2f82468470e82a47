using System;
using System.IO;
using Tami.Desktop.Rendering;
using Tami.Engine.Content;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Desktop.Tests.Rendering;

/// <summary>The colour-blind palette redraws the shipped art of a colour, and only the colour's own pixels.</summary>
public sealed class PaletteRecolourTests : IDisposable
{
    private static readonly string Root = ContentLoader.FindRoot(AppContext.BaseDirectory);

    public void Dispose() => Palette.Override = null;

    [Theory]
    [InlineData("ball/ball_red.svg", "#3B6FCC", true)]
    [InlineData("ball/ball_orange.svg", "#D98200", true)]
    [InlineData("ball/ball_white.svg", "", false)]
    [InlineData("ball/ball_black.svg", "", false)]
    public void AColoursArtTakesItsPaletteTintAndTheOthersKeepTheirs(string file, string tint, bool recoloured)
    {
        Palette.Override = true;
        PaletteRecolour palette = PaletteRecolour.ForPalette(Root)!;
        Assert.Equal(recoloured, palette.ShiftFor(file) is not null);
        if (!recoloured)
        {
            return;
        }
        RasterImage before = new SkiaSvgRasterizer().Rasterize(Path.Combine(Root, "art", file), 64, 64, out _)!;
        RasterImage after = before with { Pixels = (byte[])before.Pixels.Clone() };
        PaletteRecolour.Apply(after, palette.ShiftFor(file)!.Value);

        // A point of the ball's body, off its highlight and its mark, comes within a few steps of the palette's tint.
        (int r, int g, int b) = Pixel(after, 44, 40);
        (int tr, int tg, int tb) = (Convert.ToInt32(tint[1..3], 16), Convert.ToInt32(tint[3..5], 16), Convert.ToInt32(tint[5..7], 16));
        Assert.True(Math.Abs(r - tr) + Math.Abs(g - tg) + Math.Abs(b - tb) < 90, $"#{r:X2}{g:X2}{b:X2} is far from {tint}");
        // The ivory mark keeps its colour, and no pixel changes its coverage.
        Assert.Equal(Pixel(before, 32, 25), Pixel(after, 32, 25));
        for (int i = 3; i < before.Pixels.Length; i += 4)
        {
            Assert.Equal(before.Pixels[i], after.Pixels[i]);
        }
    }

    [Fact]
    public void TheStandardPaletteRecoloursNothing()
    {
        Palette.Override = false;
        Assert.Null(PaletteRecolour.ForPalette(Root));
    }

    private static (int, int, int) Pixel(RasterImage image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 4;
        float a = image.Pixels[i + 3] / 255f;
        return ((int)(image.Pixels[i] / a), (int)(image.Pixels[i + 1] / a), (int)(image.Pixels[i + 2] / a));
    }
}
