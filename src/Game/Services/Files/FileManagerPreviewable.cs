namespace Tami.Game.Services.Files;

/// <summary>Forwards to its full-game file manager.</summary>
public sealed class FileManagerPreviewable : PreviewableService<SerializedFileManager>, IFileManager
{
    public bool Exists(string path) => Previewable.Service!.Exists(path);

    public string? Read(string path) => Previewable.Service!.Read(path);

    public bool Write(string path, string content) => Previewable.Service!.Write(path, content);

    public void Delete(string path) => Previewable.Service!.Delete(path);
}
