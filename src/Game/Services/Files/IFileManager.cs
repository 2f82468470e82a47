namespace Tami.Game.Services.Files;

/// <summary>Whole-text storage of saved files, addressed by file name.</summary>
public interface IFileManager : IService
{
    bool Exists(string path);

    /// <summary>The whole text, or null when nothing could be read.</summary>
    string? Read(string path);

    void Write(string path, string content);

    void Delete(string path);
}
