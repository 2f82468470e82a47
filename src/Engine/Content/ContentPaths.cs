using System;
using System.IO;

namespace Tami.Engine.Content;

/// <summary>The one rule for paths that content files give to other content files.</summary>
public static class ContentPaths
{
    /// <summary>
    /// Whether <paramref name="path"/> stays inside the folder it is relative to: no parent steps and
    /// no absolute or drive-rooted path, so that no content file can reach the rest of the disk.
    /// </summary>
    public static bool StaysInside(string path) =>
        !path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path) && !path.StartsWith('~') && path.IndexOf('\0', StringComparison.Ordinal) < 0;
}
