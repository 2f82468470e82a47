using System;
using System.IO;
using System.Runtime.InteropServices;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Rendered score clips on disk: one file per score and fingerprint, holding each section's frames
/// as little-endian floats. A file that is missing, short or unreadable is simply rendered again.
/// </summary>
internal static class ScoreCache
{
    /// <summary>Changes whenever the renderer would produce other samples from the same files.</summary>
    public const string Version = "score-renderer-2";

    public static AudioClip[]? Read(string folder, string key, Score score, int rate)
    {
        string path = Path.Combine(folder, key + ".f32");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            // Straight into the clips' arrays: reading never holds the file twice.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long expected = 0;
            for (int s = 0; s < score.Sections.Count; s++)
            {
                expected += (long)score.BarFrames(rate, score.Sections[s].Bars) * 2 * sizeof(float);
            }
            if (stream.Length != expected)
            {
                return null;
            }
            var clips = new AudioClip[score.Sections.Count];
            for (int s = 0; s < clips.Length; s++)
            {
                var data = new float[score.BarFrames(rate, score.Sections[s].Bars) * 2];
                stream.ReadExactly(MemoryMarshal.AsBytes(data.AsSpan()));
                clips[s] = AudioClip.Wrap($"{score.Name}#{score.Sections[s].Name}", data, 2, rate);
            }
            return clips;
        }
        catch (EndOfStreamException)
        {
            return null;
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

    /// <summary>Free space a rendering must leave on its disk, so that the small saves always fit.</summary>
    internal static long FreeSpaceMargin { get; set; } = 256L * 1024 * 1024;

    public static void Write(string folder, string key, AudioClip[] clips)
    {
        string temp = Path.Combine(folder, key + ".tmp");
        try
        {
            Directory.CreateDirectory(folder);
            long floats = 0;
            foreach (AudioClip clip in clips)
            {
                floats += clip.Data.Length;
            }
            long free = FreeSpace(folder);
            if (free < (floats * sizeof(float)) + FreeSpaceMargin)
            {
                EngineLog.Warning($"Not keeping rendered music in '{folder}': {free / (1024 * 1024)} MB free is too little to leave room for saves");
                return;
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                foreach (AudioClip clip in clips)
                {
                    stream.Write(MemoryMarshal.AsBytes(clip.Data.AsSpan()));
                }
            }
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
