using System;
using System.IO;

namespace Tami.Engine.Video;

/// <summary>
/// The decoder the host offers (none: every film shows its fallback) and the folder films are read
/// from. A film's path comes from content, so it is taken only when it stays inside that folder.
/// </summary>
public static class VideoSystem
{
    /// <summary>The host's decoder; null when the machine has none.</summary>
    public static IVideoDecoder? Decoder { get; set; }

    /// <summary>The content folder; film paths are relative to it.</summary>
    public static string? ContentRoot { get; set; }

    /// <summary>The full path of <paramref name="relative"/> under the content folder, or null with the reason.</summary>
    public static string? Resolve(string relative, out string? problem)
    {
        problem = null;
        if (ContentRoot is null)
        {
            problem = "no content folder is known";
            return null;
        }
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
        {
            problem = $"'{relative}' is not a path inside the content folder";
            return null;
        }
        string root = Path.GetFullPath(ContentRoot);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            problem = $"'{relative}' leads outside the content folder";
            return null;
        }
        return full;
    }
}
