using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Game.Saves;

namespace Tami.Game.Services.Files;

/// <summary>
/// Real files in the persistent data folder. A write goes to a new temporary file beside the
/// target, is flushed to disk and then renamed over the old file (whose bytes become the backup),
/// and the folder is flushed too, so a crash at any moment leaves either the old file or the new
/// one, never a half-written one.
/// </summary>
public abstract class FileManagerNative : FileManager
{
    public const string TEMPORARY_SUFFIX = ".tmp";

    // Folders already cleared of temporary files that a killed writer left behind.
    private static readonly HashSet<string> SweptFolders = new(StringComparer.Ordinal);

    /// <summary>Runs after the temporary file is complete and before it replaces the target (fault tests).</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public override string SavePath => Application.PersistentDataPath;

    public override bool FileExists(string fullPath)
    {
        SweepOnce(Path.GetDirectoryName(Path.GetFullPath(fullPath)));
        return File.Exists(fullPath);
    }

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
            SweepOnce(Path.GetDirectoryName(Path.GetFullPath(fullPath)));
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

    public override bool WriteFile(string fullPath, string content)
    {
        string? temporary = null;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
                SweepOnce(folder);
            }
            // A fresh name opened only if it does not exist yet: whatever was planted beside the
            // save (a symbolic link included) is refused rather than written through.
            temporary = $"{fullPath}.{Guid.NewGuid():N}{TEMPORARY_SUFFIX}";
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteFile(stream, content);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(fullPath);
            if (File.Exists(fullPath))
            {
                File.Replace(temporary, fullPath, fullPath + BACKUP_SUFFIX, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, fullPath);
            }
            if (folder is not null)
            {
                FolderSync.Flush(folder);
            }
            return true;
        }
#pragma warning disable CA1031 // reported to the caller by the result; the old file stays as it was
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Warning("Save Game: " + e.Message);
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
            return false;
        }
    }

    public abstract string ReadFile(Stream stream);

    public abstract void WriteFile(Stream stream, string content);

    /// <summary>
    /// Removes the temporary files of writers that died before their rename, then makes sure that
    /// the folder takes new files at all, so that an unusable one is reported before any progress.
    /// </summary>
    internal static void Sweep(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string stale in Directory.EnumerateFiles(folder, "*" + TEMPORARY_SUFFIX))
            {
                TryDelete(stale);
            }
            string probe = Path.Combine(folder, $".probe.{Guid.NewGuid():N}{TEMPORARY_SUFFIX}");
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Save Game: the data folder '{folder}' cannot be written: {e.Message}");
            SaveHealth.Written(folder, stored: false);
        }
    }

    private static void SweepOnce(string? folder)
    {
        if (folder is null)
        {
            return;
        }
        lock (SweptFolders)
        {
            if (!SweptFolders.Add(folder))
            {
                return;
            }
        }
        Sweep(folder);
    }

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
