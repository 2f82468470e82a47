using System;
using System.Collections.Generic;
using Tami.Desktop.Rendering;
using Xunit;

namespace Tami.Desktop.Tests.Rendering;

public sealed class AtlasPackerTests
{
    [Theory]
    [InlineData(1, 256, 0, 40, 1, 60)]
    [InlineData(2, 256, 2, 300, 1, 90)]
    [InlineData(3, 1024, 4, 200, 8, 300)]
    [InlineData(4, 512, 1, 50, 1, 1)]
    [InlineData(5, 128, 3, 500, 1, 122)]
    public void PaddedRectanglesStayInsideTheirPageAndNeverOverlap(int seed, int pageSize, int padding, int count, int min, int max)
    {
        var random = new Random(seed);
        var sizes = new List<(int Width, int Height)>();
        for (int i = 0; i < count; i++)
        {
            sizes.Add((random.Next(min, max + 1), random.Next(min, max + 1)));
        }

        (int Page, int X, int Y)[] places = new AtlasPacker(pageSize, padding).Pack(sizes, out int pages);

        Assert.Equal(sizes.Count, places.Length);
        var boxes = new List<(int Page, int Left, int Top, int Right, int Bottom)>();
        for (int i = 0; i < places.Length; i++)
        {
            (int page, int x, int y) = places[i];
            // The padding belongs to the rectangle: the box with it must fit and must not touch another's.
            var box = (page, x - padding, y - padding, x + sizes[i].Width + padding, y + sizes[i].Height + padding);
            Assert.InRange(page, 0, pages - 1);
            Assert.True(box.Item2 >= 0 && box.Item3 >= 0 && box.Item4 <= pageSize && box.Item5 <= pageSize, $"rectangle {i} {box} leaves the {pageSize} px page");
            foreach (var other in boxes)
            {
                bool apart = other.Page != page || other.Right <= box.Item2 || box.Item4 <= other.Left || other.Bottom <= box.Item3 || box.Item5 <= other.Top;
                Assert.True(apart, $"rectangle {i} {box} overlaps {other}");
            }
            boxes.Add(box);
        }
        Assert.True(pages >= 1);
    }

    [Fact]
    public void ARectangleAsLargeAsThePageLessItsPaddingFillsAPageOfItsOwn()
    {
        (int Page, int X, int Y)[] places = new AtlasPacker(64, 2).Pack([(10, 10), (60, 60), (10, 10)], out int pages);

        Assert.Equal((0, 2, 2), places[1]);
        Assert.Equal(2, pages);
        Assert.Equal(1, places[0].Page);
        Assert.Equal(1, places[2].Page);
    }

    [Theory]
    [InlineData(61, 10)]
    [InlineData(10, 61)]
    [InlineData(100, 100)]
    public void ARectangleTooLargeForAPageIsRefusedWithItsSize(int width, int height)
    {
        var e = Assert.Throws<ArgumentException>(() => new AtlasPacker(64, 2).Pack([(5, 5), (width, height)], out _));

        Assert.Contains($"{width}x{height}", e.Message, StringComparison.Ordinal);
        Assert.Contains("64 px", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NothingToPackNeedsNoPage()
    {
        Assert.Empty(new AtlasPacker(64, 2).Pack([], out int pages));
        Assert.Equal(0, pages);
    }
}
