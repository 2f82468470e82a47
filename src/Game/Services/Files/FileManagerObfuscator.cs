using System;
using System.Text;

namespace Tami.Game.Services.Files;

/// <summary>
/// Length-prefixed bytes of the text in UTF-16 big-endian, written as Base64, and that Base64 text
/// in UTF-16 big-endian again: not readable or editable as plain text.
/// </summary>
public sealed class FileManagerObfuscator : FileManagerNativeBinary
{
    private static readonly UnicodeEncoding Utf16BigEndian = new(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    protected override Encoding Encoder => Utf16BigEndian;

    public override byte[] Encode(string content) => Encoder.GetBytes(Convert.ToBase64String(Encoder.GetBytes(content)));

    public override string Decode(byte[] bytes) => Encoder.GetString(Convert.FromBase64String(Encoder.GetString(bytes)));
}
