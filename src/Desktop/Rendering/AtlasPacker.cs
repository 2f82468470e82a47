using System;
using System.Collections.Generic;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Packs rectangles into square pages by shelves: tallest first, left to right, a new shelf when a row
/// is full and a new page when a page is. Every rectangle keeps <see cref="Padding"/> pixels clear
/// around it for edge extrusion.
/// </summary>
internal sealed class AtlasPacker
{
    public AtlasPacker(int pageSize, int padding)
    {
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }

    public int Padding { get; }

    /// <summary>Places every size; returns (page, x, y) per input in input order and the number of pages.</summary>
    public (int Page, int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, out int pages)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => sizes[b].Height != sizes[a].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));
        var placed = new (int Page, int X, int Y)[sizes.Count];
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + (2 * Padding);
            int h = sizes[i].Height + (2 * Padding);
            if (w > PageSize || h > PageSize)
            {
                throw new ArgumentException($"A {sizes[i].Width}x{sizes[i].Height} picture does not fit a {PageSize} px atlas page");
            }
            if (x + w > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > PageSize)
            {
                page++;
                x = 0;
                y = 0;
                shelf = 0;
            }
            placed[i] = (page, x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        pages = sizes.Count == 0 ? 0 : page + 1;
        return placed;
    }
}
