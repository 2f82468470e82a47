using System.IO;
using System.Text;

namespace Tami.Game.Services.Files;

/// <summary>The text in UTF-8 and nothing else.</summary>
public sealed class FileManagerNativeText : FileManagerNative
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public override string ReadFile(Stream stream)
    {
        using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public override void WriteFile(Stream stream, string content)
    {
        byte[] bytes = Utf8.GetBytes(content);
        stream.Write(bytes, 0, bytes.Length);
    }
}
