using System.IO;

namespace Tami.Game.Services.Files;

/// <summary>Joins the storage folder and the file name, then does the file operation on the full path.</summary>
public abstract class FileManager : ScriptableService, IFileManager
{
    /// <summary>Beside each file that a write replaces: the generation before it.</summary>
    public const string BACKUP_SUFFIX = ".bak";

    /// <summary>The storage folder.</summary>
    public abstract string SavePath { get; }

    public bool Exists(string path) => FileExists(FullPath(path));

    public string? Read(string path) => ReadFile(FullPath(path));

    public bool Write(string path, string content) => WriteFile(FullPath(path), content);

    public void Delete(string path) => DeleteFile(FullPath(path));

    /// <summary>A hook for platforms that must prepare storage; nothing needs it.</summary>
    public virtual void Initialize()
    {
    }

    public abstract bool FileExists(string fullPath);

    public abstract string? ReadFile(string fullPath);

    /// <summary>True when the text is stored.</summary>
    public abstract bool WriteFile(string fullPath, string content);

    public abstract void DeleteFile(string fullPath);

    // An absolute name is used as it stands (the local cloud store passes its own folder).
    private string FullPath(string path) => Path.Combine(SavePath, path);
}
