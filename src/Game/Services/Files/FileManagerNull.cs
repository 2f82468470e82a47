namespace Tami.Game.Services.Files;

/// <summary>Stores nothing: nothing exists, and a read gives the empty text.</summary>
public sealed class FileManagerNull : FileManager
{
    public override string SavePath => string.Empty;

    public override bool FileExists(string fullPath) => false;

    public override string? ReadFile(string fullPath) => string.Empty;

    // Keeping nothing is what this manager is for, so it is no failure.
    public override bool WriteFile(string fullPath, string content) => true;

    public override void DeleteFile(string fullPath)
    {
    }
}
