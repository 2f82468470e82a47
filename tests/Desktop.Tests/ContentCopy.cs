using System;
using System.IO;
using Tami.Engine.Content;

namespace Tami.Desktop.Tests;

/// <summary>A copy of the shipped content that a test may damage.</summary>
internal static class ContentCopy
{
    /// <summary>Copies the content folder to <paramref name="to"/> and returns it.</summary>
    public static string Make(string to)
    {
        string from = ContentLoader.FindRoot(AppContext.BaseDirectory);
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
        return to;
    }
}
