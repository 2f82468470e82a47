using System;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;

namespace Tami.Game.Services.Files;

/// <summary>
/// Real files in the persistent data folder. A write goes to a temporary file beside the target,
/// is flushed to disk and then renamed over the old file, so a crash at any moment leaves either
/// the old file or the new one, never a half-written one.
/// </summary>
public abstract class FileManagerNative : FileManager
{
    public const string TEMPORARY_SUFFIX = ".tmp";

    /// <summary>Runs after the temporary file is complete and before it replaces the target (fault tests).</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public override string SavePath => Application.PersistentDataPath;

    public override bool FileExists(string fullPath) => File.Exists(fullPath);

    public override void DeleteFile(string fullPath)
    {
        try
        {
            File.Delete(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Save Game: " + e.Message);
        }
    }

    public override string? ReadFile(string fullPath)
    {
        try
        {
            using FileStream stream = File.OpenRead(fullPath);
            return ReadFile(stream);
        }
#pragma warning disable CA1031 // any failure to read means "no stored data", reported and survived
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Warning("Load Game: " + e.Message);
            return null;
        }
    }

    public override void WriteFile(string fullPath, string content)
    {
        string temporary = fullPath + TEMPORARY_SUFFIX;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteFile(stream, content);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(fullPath);
            File.Move(temporary, fullPath, overwrite: true);
        }
#pragma warning disable CA1031 // the caller is not told; the old file stays as it was
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Warning("Save Game: " + e.Message);
            TryDelete(temporary);
        }
    }

    public abstract string ReadFile(Stream stream);

    public abstract void WriteFile(Stream stream, string content);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Save Game: " + e.Message);
        }
    }
}
