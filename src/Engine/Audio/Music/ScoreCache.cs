using System;
using System.Buffers.Binary;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Rendered score clips on disk: one file per score and fingerprint. The file starts with a header
/// (a format mark, the key with its content hash, the float count of each section), then each
/// section's frames as little-endian floats, and ends with a SHA-256 of everything before it. A file
/// that is missing, unreadable or fails any of these checks is simply rendered again.
/// </summary>
internal static class ScoreCache
{
    /// <summary>Changes whenever the renderer would produce other samples from the same files.</summary>
    public const string Version = "score-renderer-1";

    /// <summary>Louder than any mix the renderer makes; a sample beyond it is damage, not music.</summary>
    public const float MaxSample = 4f;

    private static readonly byte[] Mark = "TSCORE2\n"u8.ToArray();

    /// <summary>Whether a rendering is kept for the key (not yet checked: <see cref="Read"/> does that).</summary>
    public static bool Has(string folder, string key) => File.Exists(Path.Combine(folder, key + ".f32"));

    public static AudioClip[]? Read(string folder, string key, Score score, int rate)
    {
        string path = Path.Combine(folder, key + ".f32");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            int[] floats = SectionFloats(score, rate);
            int header = HeaderLength(key, floats.Length);
            long expected = (long)header + (PayloadBytes(floats) ?? long.MaxValue / 2) + SHA256.HashSizeInBytes;
            if (bytes.Length != expected || !Header(key, floats).AsSpan().SequenceEqual(bytes.AsSpan(0, header)))
            {
                EngineLog.Warning($"Rendering '{score.Name}' again: its kept rendering '{path}' is of another score or format");
                return null;
            }
            int body = bytes.Length - SHA256.HashSizeInBytes;
            if (!SHA256.HashData(bytes.AsSpan(0, body)).AsSpan().SequenceEqual(bytes.AsSpan(body)))
            {
                EngineLog.Warning($"Rendering '{score.Name}' again: its kept rendering '{path}' is damaged");
                return null;
            }
            var clips = new AudioClip[floats.Length];
            int at = header;
            int repaired = 0;
            for (int s = 0; s < clips.Length; s++)
            {
                var data = new float[floats[s]];
                Buffer.BlockCopy(bytes, at, data, 0, floats[s] * sizeof(float));
                at += floats[s] * sizeof(float);
                repaired += Clamp(data);
                clips[s] = AudioClip.Wrap($"{score.Name}#{score.Sections[s].Name}", data, 2, rate);
            }
            if (repaired > 0)
            {
                EngineLog.Warning($"The kept rendering '{path}' held {repaired} samples that are not numbers or far too loud; they play as silence or at the limit");
            }
            return clips;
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

    private static long? PayloadBytes(int[] floats)
    {
        long total = 0;
        foreach (int f in floats)
        {
            total += (long)f * sizeof(float);
        }
        // Arrays of bytes end below 2 GB.
        return total < int.MaxValue / 2 ? total : null;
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
        string temp = Path.Combine(folder, key + ".tmp");
        try
        {
            Directory.CreateDirectory(folder);
            var floats = new int[clips.Length];
            for (int c = 0; c < clips.Length; c++)
            {
                floats[c] = clips[c].Data.Length;
            }
            long payload = PayloadBytes(floats) ?? throw new IOException("the rendering is too large to keep");
            long free = FreeSpace(folder);
            if (free < payload + FreeSpaceMargin)
            {
                EngineLog.Warning($"Not keeping rendered music in '{folder}': {free / (1024 * 1024)} MB free is too little to leave room for saves");
                return;
            }
            byte[] header = Header(key, floats);
            var bytes = new byte[header.Length + payload + SHA256.HashSizeInBytes];
            header.CopyTo(bytes, 0);
            int at = header.Length;
            foreach (AudioClip clip in clips)
            {
                Buffer.BlockCopy(clip.Data, 0, bytes, at, clip.Data.Length * sizeof(float));
                at += clip.Data.Length * sizeof(float);
            }
            SHA256.HashData(bytes.AsSpan(0, at), bytes.AsSpan(at));
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, Path.Combine(folder, key + ".f32"), overwrite: true);
            // Renderings of earlier versions of the same score are of no more use.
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not keep rendered music in '{folder}': {e.Message}");
            // A partial rendering would only hold on to the space that the saves need.
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Could not remove the partial rendering '{temp}': {again.Message}");
            }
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
