using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Text;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Which characters a face has glyphs for, read from its character map: the map of full Unicode
/// (format 12) when the face has one, else the one of the basic plane (format 4). A face whose
/// map cannot be read covers nothing, so a text meant for it is reported rather than drawn as boxes.
/// </summary>
internal sealed class FontCoverage
{
    // Inclusive code point ranges with a glyph, sorted.
    private readonly (int First, int Last)[] _ranges;

    private FontCoverage((int, int)[] ranges) => _ranges = ranges;

    public static FontCoverage None { get; } = new(Array.Empty<(int, int)>());

    /// <summary>The coverage of a face's data (a single face, as <see cref="FontCollection.Face"/> gives).</summary>
    public static FontCoverage Read(byte[] face)
    {
        try
        {
            return ReadMap(face);
        }
        catch (ArgumentOutOfRangeException)
        {
            return None;
        }
    }

    public bool Covers(int codePoint)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            (int first, int last) = _ranges[mid];
            if (codePoint < first)
            {
                hi = mid - 1;
            }
            else if (codePoint > last)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The index of the first character of <paramref name="text"/> that none of the faces draws, or -1. Line breaks and tabs need no glyph.</summary>
    public static int FirstMissing(IReadOnlyList<FontCoverage> faces, string text)
    {
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used);
            int c = rune.Value;
            if (c >= 0x20 && !AnyCovers(faces, c))
            {
                return i;
            }
            i += used;
        }
        return -1;
    }

    private static bool AnyCovers(IReadOnlyList<FontCoverage> faces, int c)
    {
        foreach (FontCoverage f in faces)
        {
            if (f.Covers(c))
            {
                return true;
            }
        }
        return false;
    }

    private static FontCoverage ReadMap(byte[] data)
    {
        ReadOnlySpan<byte> d = data;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            ReadOnlySpan<byte> record = d.Slice(12 + (16 * t), 16);
            if (record[..4].SequenceEqual("cmap"u8))
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            }
        }
        if (cmap < 0)
        {
            return None;
        }
        int encodings = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
        int full = -1, basic = -1;
        for (int e = 0; e < encodings; e++)
        {
            ReadOnlySpan<byte> record = d.Slice(cmap + 4 + (8 * e), 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && format == 12)
            {
                full = at;
            }
            else if (unicode && format == 4)
            {
                basic = at;
            }
        }
        var ranges = new List<(int, int)>();
        if (full >= 0)
        {
            ReadFormat12(d, full, ranges);
        }
        else if (basic >= 0)
        {
            ReadFormat4(d, basic, ranges);
        }
        ranges.Sort();
        return new FontCoverage(ranges.ToArray());
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int at, List<(int, int)> ranges)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(at + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            ReadOnlySpan<byte> group = d.Slice(at + 16 + (12 * g), 12);
            ranges.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(group), (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..])));
        }
    }

    // Segments map ranges through a delta or a glyph array; a code point whose glyph is 0 has none.
    private static void ReadFormat4(ReadOnlySpan<byte> d, int at, List<(int, int)> ranges)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 6)..]) / 2;
        int ends = at + 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int offsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + (2 * s))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + (2 * s))..]);
            int delta = BinaryPrimitives.ReadUInt16BigEndian(d[(deltas + (2 * s))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d[(offsets + (2 * s))..]);
            int runStart = -1;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : Indexed(d, offsets + (2 * s) + rangeOffset + (2 * (c - start)), delta);
                if (glyph != 0 && runStart < 0)
                {
                    runStart = c;
                }
                else if (glyph == 0 && runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            if (runStart >= 0)
            {
                ranges.Add((runStart, Math.Min(end, 0xFFFE)));
            }
        }
    }

    private static int Indexed(ReadOnlySpan<byte> d, int at, int delta)
    {
        int glyph = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }
}
