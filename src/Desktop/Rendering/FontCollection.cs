using System;
using System.Buffers.Binary;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Turns a font collection file (.ttc) into data that reads as one of its faces: that face's table
/// directory is moved to the start. Its tables keep their offsets, which count from the file's start.
/// The data is changed in place (the caller's own copy of the file): a CJK collection runs to tens of
/// megabytes, too much to copy for each face.
/// </summary>
internal static class FontCollection
{
    public static byte[] Face(byte[] data, int index)
    {
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f')
        {
            return data;
        }
        int faces = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= faces || 16 + (4 * index) > data.Length)
        {
            index = 0;
        }
        int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + (4 * index)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
        int length = 12 + (16 * tables);
        // The collection's header and the first directories are overwritten; no face's tables lie there.
        Buffer.BlockCopy(data, offset, data, 0, length);
        return data;
    }
}
