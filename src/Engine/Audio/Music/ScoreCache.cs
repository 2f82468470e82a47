using System;
using System.Buffers.Binary;
using System.IO;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Rendered score clips on disk: one file per score and fingerprint. The file starts with a header
/// (a format mark, the key with its content hash, the float count of each section), then each
/// section's frames as little-endian floats followed by a SHA-256 of the header and those frames, so
/// that one section can be read and checked without the others. A file that is missing, unreadable
/// or fails any of these checks is simply rendered again. Files are read and written through the
/// stream, never whole in memory: a score runs to tens of megabytes.
/// </summary>
internal static class ScoreCache
{
    /// <summary>Changes whenever the renderer would produce other samples from the same files.</summary>
    public const string Version = "score-renderer-1";

    /// <summary>Louder than any mix the renderer makes; a sample beyond it is damage, not music.</summary>
    public const float MaxSample = 4f;

    private const int HashBytes = 32;

    private static readonly byte[] Mark = "TSCORE3\n"u8.ToArray();

    /// <summary>Whether a rendering is kept for the key (not yet checked: <see cref="Read"/> does that).</summary>
    public static bool Has(string folder, string key) => File.Exists(Path.Combine(folder, key + ".f32"));

    /// <summary>Every section of the kept rendering, or null when it must be rendered again.</summary>
    public static AudioClip[]? Read(string folder, string key, Score score, int rate)
    {
        var clips = new AudioClip[score.Sections.Count];
        for (int s = 0; s < clips.Length; s++)
        {
            if (ReadSection(folder, key, score, rate, s) is not float[] data)
            {
                return null;
            }
            clips[s] = AudioClip.Wrap($"{score.Name}#{score.Sections[s].Name}", data, 2, rate);
        }
        return clips;
    }

    /// <summary>
    /// The frames of one section of the kept rendering, checked, or null when it must be rendered again;
    /// read into <paramref name="into"/> when it is of the section's size.
    /// </summary>
    public static float[]? ReadSection(string folder, string key, Score score, int rate, int section, float[]? into = null)
    {
        string path = Path.Combine(folder, key + ".f32");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            int[] floats = SectionFloats(score, rate);
            byte[] header = Header(key, floats);
            long at = header.Length;
            for (int s = 0; s < section; s++)
            {
                at += ((long)floats[s] * sizeof(float)) + HashBytes;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (file.Length != FileLength(header.Length, floats) || !Matches(file, header))
            {
                EngineLog.Warning($"Rendering '{score.Name}' again: its kept rendering '{path}' is of another score or format");
                return null;
            }
            float[] data = into?.Length == floats[section] ? into : new float[floats[section]];
            Span<byte> bytes = MemoryMarshal.AsBytes(data.AsSpan());
            file.Position = at;
            file.ReadExactly(bytes);
            Span<byte> kept = stackalloc byte[HashBytes];
            file.ReadExactly(kept);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            hash.AppendData(header);
            AppendLittleEndian(hash, data, bytes);
            Span<byte> made = stackalloc byte[HashBytes];
            hash.GetHashAndReset(made);
            if (!made.SequenceEqual(kept))
            {
                EngineLog.Warning($"Rendering '{score.Name}' again: its kept rendering '{path}' is damaged");
                return null;
            }
            int repaired = Clamp(data);
            if (repaired > 0)
            {
                EngineLog.Warning($"The kept rendering '{path}' held {repaired} samples that are not numbers or far too loud; they play as silence or at the limit");
            }
            return data;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Matches(FileStream file, byte[] header)
    {
        var read = new byte[header.Length];
        file.ReadExactly(read);
        return read.AsSpan().SequenceEqual(header);
    }

    // The file holds little-endian floats; on a big-endian machine the bytes are turned around in place
    // after hashing (reading) or hashed turned around (writing).
    private static void AppendLittleEndian(IncrementalHash hash, float[] data, Span<byte> bytes)
    {
        if (BitConverter.IsLittleEndian)
        {
            hash.AppendData(bytes);
            return;
        }
        hash.AppendData(bytes);
        Span<int> words = MemoryMarshal.Cast<float, int>(data.AsSpan());
        BinaryPrimitives.ReverseEndianness(words, words);
    }

    /// <summary>Makes every sample finite and within <see cref="MaxSample"/>; returns how many it changed.</summary>
    internal static int Clamp(float[] data)
    {
        int changed = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            if (float.IsNaN(v))
            {
                data[i] = 0f;
                changed++;
            }
            else if (v > MaxSample || v < -MaxSample)
            {
                data[i] = v > 0f ? MaxSample : -MaxSample;
                changed++;
            }
        }
        return changed;
    }

    private static int[] SectionFloats(Score score, int rate)
    {
        var floats = new int[score.Sections.Count];
        for (int s = 0; s < floats.Length; s++)
        {
            floats[s] = score.BarFrames(rate, score.Sections[s].Bars) * 2;
        }
        return floats;
    }

    private static long FileLength(int header, int[] floats)
    {
        long total = header;
        foreach (int f in floats)
        {
            total += ((long)f * sizeof(float)) + HashBytes;
        }
        return total;
    }

    private static int HeaderLength(string key, int sections) => Mark.Length + sizeof(int) + Encoding.UTF8.GetByteCount(key) + sizeof(int) + (sections * sizeof(int));

    private static byte[] Header(string key, int[] floats)
    {
        var header = new byte[HeaderLength(key, floats.Length)];
        Span<byte> rest = header;
        Mark.CopyTo(rest);
        rest = rest[Mark.Length..];
        byte[] name = Encoding.UTF8.GetBytes(key);
        BinaryPrimitives.WriteInt32LittleEndian(rest, name.Length);
        name.CopyTo(rest[sizeof(int)..]);
        rest = rest[(sizeof(int) + name.Length)..];
        BinaryPrimitives.WriteInt32LittleEndian(rest, floats.Length);
        rest = rest[sizeof(int)..];
        foreach (int f in floats)
        {
            BinaryPrimitives.WriteInt32LittleEndian(rest, f);
            rest = rest[sizeof(int)..];
        }
        return header;
    }

    /// <summary>Free space a rendering must leave on its disk, so that the small saves always fit.</summary>
    internal static long FreeSpaceMargin { get; set; } = 256L * 1024 * 1024;

    public static void Write(string folder, string key, AudioClip[] clips)
    {
        var floats = new int[clips.Length];
        for (int c = 0; c < clips.Length; c++)
        {
            floats[c] = clips[c].Data.Length;
        }
        WriteFile(folder, key, floats, 1, null, (s, write) => write(clips[s].Data));
    }

    /// <summary>
    /// Writes the file under a scratch name and puts it in place, if the disk has room for
    /// <paramref name="copies"/> of it besides the saves' margin; <paramref name="before"/> runs once
    /// there is room, and <paramref name="section"/> hands over each section's finished floats in pieces.
    /// </summary>
    private static void WriteFile(string folder, string key, int[] floats, int copies, Action? before, Action<int, Action<ReadOnlySpan<float>>> section)
    {
        string temp = Path.Combine(folder, key + ".tmp");
        try
        {
            Directory.CreateDirectory(folder);
            byte[] header = Header(key, floats);
            long size = FileLength(header.Length, floats);
            long free = FreeSpace(folder);
            if (free < (copies * size) + FreeSpaceMargin)
            {
                EngineLog.Warning($"Not keeping rendered music in '{folder}': {free / (1024 * 1024)} MB free is too little to leave room for saves");
                return;
            }
            before?.Invoke();
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(header);
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                Span<byte> sum = stackalloc byte[HashBytes];
                for (int s = 0; s < floats.Length; s++)
                {
                    hash.AppendData(header);
                    section(s, part => WriteLittleEndian(file, hash, part));
                    hash.GetHashAndReset(sum);
                    file.Write(sum);
                }
            }
            Keep(folder, key, temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not keep rendered music in '{folder}': {e.Message}");
            Remove(temp);
        }
    }

    // The finished file takes its place; renderings of earlier versions of the same score are of no more use.
    private static void Keep(string folder, string key, string temp)
    {
        File.Move(temp, Path.Combine(folder, key + ".f32"), overwrite: true);
        string prefix = key[..(key.LastIndexOf('-') + 1)];
        foreach (string old in Directory.GetFiles(folder, prefix + "*.f32"))
        {
            string name = Path.GetFileNameWithoutExtension(old);
            if (name != key && name.Length == key.Length && name.LastIndexOf('-') == prefix.Length - 1)
            {
                File.Delete(old);
            }
        }
    }

    // A partial rendering would only hold on to the space that the saves need.
    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not remove the partial rendering '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Renders the score straight into the cache, a section at a time: each section's sends are summed
    /// in a scratch file before the score's gain is known (it depends on every section), then read back
    /// in small pieces, finished and written. Memory stays near one send's size; the file is the one
    /// <see cref="Write"/> makes of the same rendering.
    /// </summary>
    public static void Render(string folder, string key, Score score, int rate)
    {
        string raw = Path.Combine(folder, key + ".raw");
        double gain = 1;
        FileStream? unscaled = null;
        var piece = new float[1 << 14];
        try
        {
            WriteFile(folder, key, SectionFloats(score, rate), 2, () =>
            {
                unscaled = new FileStream(raw, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16);
                gain = ScoreRenderer.RenderUnscaled(score, rate, unscaled);
                unscaled.Position = 0;
            }, (s, write) =>
            {
                int floats = score.BarFrames(rate, score.Sections[s].Bars) * 2;
                for (int at = 0; at < floats; at += piece.Length)
                {
                    Span<float> part = piece.AsSpan(0, Math.Min(piece.Length, floats - at));
                    unscaled!.ReadExactly(MemoryMarshal.AsBytes(part));
                    ScoreRenderer.FinishFrames(part, gain, score.Sections[s], rate, at / 2, floats / 2);
                    write(part);
                }
            });
        }
        finally
        {
            unscaled?.Dispose();
            if (File.Exists(raw))
            {
                Remove(raw);
            }
        }
    }

    private static void WriteLittleEndian(FileStream file, IncrementalHash hash, ReadOnlySpan<float> data)
    {
        if (BitConverter.IsLittleEndian)
        {
            ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(data);
            hash.AppendData(bytes);
            file.Write(bytes);
            return;
        }
        Span<byte> chunk = stackalloc byte[4096];
        for (int at = 0; at < data.Length; at += chunk.Length / sizeof(float))
        {
            int count = Math.Min(chunk.Length / sizeof(float), data.Length - at);
            for (int i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(chunk[(i * sizeof(float))..], data[at + i]);
            }
            hash.AppendData(chunk[..(count * sizeof(float))]);
            file.Write(chunk[..(count * sizeof(float))]);
        }
    }

    private static long FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A disk that cannot tell is trusted; a full one still fails the write, which cleans up.
            return long.MaxValue / 2;
        }
    }
}
