namespace Tami.Game.Services.Files;

/// <summary>Whole-text storage of saved files, addressed by file name.</summary>
public interface IFileManager : IService
{
    bool Exists(string path);

    /// <summary>The whole text, or null when nothing could be read.</summary>
    string? Read(string path);

    /// <summary>Replaces the whole text; false when it could not be stored (the old text then stays).</summary>
    bool Write(string path, string content);

    void Delete(string path);
}
