using System;
using System.Buffers.Binary;
using System.IO;

namespace Tami.Engine.Audio;

/// <summary>Writes a RIFF/WAVE stream frame by frame; the sizes in the header are filled in on dispose.</summary>
public sealed class WavWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly byte[] _scratch = new byte[4096];
    private long _dataBytes;
    private bool _disposed;

    public WavWriter(Stream stream, int channels, int sampleRate, WavSampleFormat format, bool ownsStream = true)
    {
        if (!stream.CanSeek)
        {
            throw new ArgumentException("A WAV stream must be seekable so its sizes can be written at the end", nameof(stream));
        }
        _stream = stream;
        _ownsStream = ownsStream;
        Channels = channels;
        SampleRate = sampleRate;
        Format = format;
        WriteHeader(0);
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public WavSampleFormat Format { get; }

    public long FramesWritten => _dataBytes / (BytesPerSample * Channels);

    private int BytesPerSample => Format == WavSampleFormat.Pcm16 ? 2 : 4;

    public static WavWriter Create(string path, int channels, int sampleRate, WavSampleFormat format) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), channels, sampleRate, format);

    /// <summary>Appends interleaved samples; 16-bit output is clipped to full scale.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        int bytes = BytesPerSample;
        int perChunk = _scratch.Length / bytes;
        while (interleaved.Length > 0)
        {
            int n = Math.Min(perChunk, interleaved.Length);
            Span<byte> span = _scratch.AsSpan(0, n * bytes);
            for (int i = 0; i < n; i++)
            {
                float s = interleaved[i];
                if (Format == WavSampleFormat.Pcm16)
                {
                    int v = Math.Clamp((int)MathF.Round(s * 32768f), short.MinValue, short.MaxValue);
                    BinaryPrimitives.WriteInt16LittleEndian(span.Slice(i * 2), (short)v);
                }
                else
                {
                    BinaryPrimitives.WriteSingleLittleEndian(span.Slice(i * 4), s);
                }
            }
            _stream.Write(span);
            _dataBytes += span.Length;
            interleaved = interleaved.Slice(n);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            if ((_dataBytes & 1) != 0)
            {
                _stream.WriteByte(0);
            }
            _stream.Position = 0;
            WriteHeader(_dataBytes);
            _stream.Flush();
        }
        finally
        {
            // A failed header write (a full disk) still lets go of the file.
            if (_ownsStream)
            {
                _stream.Dispose();
            }
        }
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[44];
        int bytes = BytesPerSample;
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 44);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), 36 + data + (data & 1));
        "WAVE"u8.CopyTo(h.Slice(8));
        "fmt "u8.CopyTo(h.Slice(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), (ushort)(Format == WavSampleFormat.Pcm16 ? 1 : 3));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)(SampleRate * Channels * bytes));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), (ushort)(Channels * bytes));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), (ushort)(bytes * 8));
        "data"u8.CopyTo(h.Slice(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(40), data);
        _stream.Write(h);
    }
}
