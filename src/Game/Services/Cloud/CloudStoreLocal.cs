using System.IO;
using Tami.Engine.Frame;
using Tami.Game.Saves;
using Tami.Game.Services.Files;

namespace Tami.Game.Services.Cloud;

/// <summary>
/// A cloud imitated in a folder of the device, for development. Remote copies are written through
/// the file service, so they have the same bytes as the local files.
/// </summary>
public sealed class CloudStoreLocal : CloudStore
{
    public string localStorePath = "CloudStoreLocal";
    public bool simulateOffline;

    /// <summary>The folder of the remote copies; set by <c>Initialize</c>.</summary>
    public string RootPath { get; private set; } = string.Empty;

    public override bool IsOnline() => !simulateOffline;

    protected override bool Initialize(out string error)
    {
        error = string.Empty;
        RootPath = Path.Combine(Application.PersistentDataPath, localStorePath);
        Directory.CreateDirectory(RootPath);
        AssertConnection();
        return true;
    }

    protected override bool DownloadData(ICloudFile syncedData, out string error)
    {
        error = string.Empty;
        AssertConnection();
        string remote = RemotePath(syncedData);
        IFileManager files = Locator.File!;
        if (!files.Exists(remote))
        {
            return true;
        }
        string? text = files.Read(remote);
        if (text is null)
        {
            error = $"the remote copy '{remote}' could not be read";
            return false;
        }
        syncedData.Serialized = text;
        return true;
    }

    protected override bool UploadData(ICloudFile syncedData, out string error)
    {
        error = string.Empty;
        AssertConnection();
        string remote = RemotePath(syncedData);
        if (!Locator.File!.Write(remote, syncedData.Serialized))
        {
            error = $"the remote copy '{remote}' could not be written";
            return false;
        }
        return true;
    }

    private string RemotePath(ICloudFile syncedData) => Path.Combine(RootPath, syncedData.SavePath);
}
