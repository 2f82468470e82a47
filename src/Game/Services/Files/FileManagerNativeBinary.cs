using System.Buffers.Binary;
using System.IO;
using System.Text;

namespace Tami.Game.Services.Files;

/// <summary>A 32-bit little-endian byte count, then the encoded text.</summary>
public class FileManagerNativeBinary : FileManagerNative
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    protected virtual Encoding Encoder => Utf8;

    public virtual byte[] Encode(string content) => Encoder.GetBytes(content);

    public virtual string Decode(byte[] bytes) => Encoder.GetString(bytes);

    public override void WriteFile(Stream stream, string content)
    {
        byte[] bytes = Encode(content);
        byte[] count = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(count, bytes.Length);
        stream.Write(count, 0, count.Length);
        stream.Write(bytes, 0, bytes.Length);
    }

    public override string ReadFile(Stream stream)
    {
        byte[] count = new byte[4];
        stream.ReadExactly(count, 0, count.Length);
        int n = BinaryPrimitives.ReadInt32LittleEndian(count);
        if (n < 0)
        {
            throw new InvalidDataException($"the byte count {n} is negative");
        }
        // A count beyond the end of the file yields the bytes that are there.
        byte[] bytes = new byte[(int)System.Math.Min(n, stream.Length - stream.Position)];
        stream.ReadExactly(bytes, 0, bytes.Length);
        return Decode(bytes);
    }
}
