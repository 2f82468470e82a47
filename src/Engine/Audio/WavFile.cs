using System;
using System.Buffers.Binary;
using System.IO;

namespace Tami.Engine.Audio;

/// <summary>Reads and writes WAV files: 8/16/24/32-bit integer PCM and 32-bit float in, 16-bit or float out.</summary>
public static class WavFile
{
    public static AudioClip Read(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return Read(stream, path);
    }

    /// <summary>Decodes a whole WAV stream; <paramref name="name"/> names the clip and any error.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var reader = new BinaryReader(stream);
        try
        {
            return Decode(reader, name);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{name}: the WAV data ends early");
        }
    }

    public static void Write(string path, AudioClip clip, WavSampleFormat format)
    {
        using WavWriter writer = WavWriter.Create(path, clip.Channels, clip.Frequency, format);
        writer.Write(clip.Data);
    }

    public static void Write(Stream stream, AudioClip clip, WavSampleFormat format)
    {
        using var writer = new WavWriter(stream, clip.Channels, clip.Frequency, format, ownsStream: false);
        writer.Write(clip.Data);
    }

    private static AudioClip Decode(BinaryReader reader, string name)
    {
        if (ReadTag(reader) != "RIFF")
        {
            throw new InvalidDataException($"{name}: not a WAV file (expected 'RIFF' at the start)");
        }
        reader.ReadUInt32();
        if (ReadTag(reader) != "WAVE")
        {
            throw new InvalidDataException($"{name}: not a WAV file (expected 'WAVE' after the RIFF header)");
        }
        int format = -1;
        int channels = 0;
        int rate = 0;
        int bits = 0;
        while (true)
        {
            string tag = ReadTag(reader);
            uint size = reader.ReadUInt32();
            if (tag == "fmt ")
            {
                byte[] fmt = reader.ReadBytes((int)size);
                if (fmt.Length < 16)
                {
                    throw new InvalidDataException($"{name}: the 'fmt ' chunk is {fmt.Length} bytes, expected at least 16");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (format == 0xFFFE && fmt.Length >= 26)
                {
                    // Extensible: the real format code leads the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }
            }
            else if (tag == "data")
            {
                if (format < 0)
                {
                    throw new InvalidDataException($"{name}: 'data' comes before 'fmt '");
                }
                // A file still being written may carry a placeholder size: take what is there.
                int length = size > int.MaxValue ? int.MaxValue : (int)size;
                byte[] data = reader.ReadBytes(length);
                return AudioClip.Wrap(Path.GetFileNameWithoutExtension(name), ToFloat(data, format, bits, channels, name), channels, rate);
            }
            else
            {
                reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            if ((size & 1) != 0 && tag == "fmt ")
            {
                reader.ReadByte();
            }
        }
    }

    private static float[] ToFloat(byte[] data, int format, int bits, int channels, string name)
    {
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are supported");
        }
        int bytes = bits / 8;
        bool ok = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!ok)
        {
            throw new InvalidDataException($"{name}: format {format} with {bits} bits per sample; expected integer PCM (8, 16, 24, 32) or 32-bit float");
        }
        int count = data.Length / bytes / channels * channels;
        var samples = new float[count];
        ReadOnlySpan<byte> d = data;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = d.Slice(i * bytes);
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    private static string ReadTag(BinaryReader reader)
    {
        byte[] tag = reader.ReadBytes(4);
        if (tag.Length < 4)
        {
            throw new EndOfStreamException();
        }
        return System.Text.Encoding.ASCII.GetString(tag);
    }
}
