using System;
using System.IO;
using Tami.Engine.Video;

namespace Tami.Desktop.Video;

/// <summary>
/// Films decoded by the ffmpeg program, found on the PATH: pictures as raw RGBA on a pipe, the sound
/// track as 32-bit float at the mixer's rate. A machine without it has no decoder, and films show
/// their still pictures.
/// </summary>
internal sealed class FfmpegDecoder : IVideoDecoder
{
    private FfmpegDecoder(string ffmpeg, string ffprobe)
    {
        Ffmpeg = ffmpeg;
        Ffprobe = ffprobe;
    }

    public string Ffmpeg { get; }

    public string Ffprobe { get; }

    /// <summary>The decoder when both programs are on the PATH, else null.</summary>
    public static FfmpegDecoder? Find(string? path = null)
    {
        string? ffmpeg = OnPath("ffmpeg", path);
        string? ffprobe = OnPath("ffprobe", path);
        return ffmpeg is not null && ffprobe is not null ? new FfmpegDecoder(ffmpeg, ffprobe) : null;
    }

    public IVideoReader Open(string path) => new FfmpegReader(this, path);

    private static string? OnPath(string program, string? path)
    {
        foreach (string dir in (path ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
