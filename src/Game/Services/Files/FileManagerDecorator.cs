namespace Tami.Game.Services.Files;

/// <summary>Logs every file operation of the file manager it wraps.</summary>
public sealed class FileManagerDecorator : ServiceDecorator<SerializedFileManager>, IFileManager
{
    private const string ContentBlock = "FileContent:\n==========\n{0}\n==========";

    public bool logFileContents;

    public bool Exists(string path)
    {
        Log("Exists?");
        bool exists = wrapped.Service!.Exists(path);
        LogFormat("Exists: '{0}': {1}", path, exists);
        return exists;
    }

    public string? Read(string path)
    {
        Log("ReadFile");
        string? text = wrapped.Service!.Read(path);
        LogFormat("Stats: '{0}': {1} bytes", path, text is null ? "<NULL>" : text.Length);
        Contents(text);
        return text;
    }

    public bool Write(string path, string content)
    {
        Log("WriteFile");
        bool stored = wrapped.Service!.Write(path, content);
        LogFormat("Stats: '{0}': {1} bytes", path, content.Length);
        Contents(content);
        return stored;
    }

    public void Delete(string path)
    {
        LogFormat("DeleteFile '{0}'", path);
        wrapped.Service!.Delete(path);
    }

    private void Contents(string? text)
    {
        if (logFileContents)
        {
            LogFormat(ContentBlock, text);
        }
    }
}
