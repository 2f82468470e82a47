using System;
using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>Logs every call of the store it wraps and how it ended.</summary>
public sealed class CloudStoreDecorator : ServiceDecorator<SerializedCloudStore>, ICloudStore
{
    private const string ContentBlock = "FileContent:\n==========\n{0}\n==========";

    public bool logFileContents;

    public bool IsOnline() => wrapped.Service!.IsOnline();

    public void Initialize(Action onComplete, Action<string> onError)
    {
        Log("Initialize");
        wrapped.Service!.Initialize(
            () =>
            {
                LogFormat("{0} succeeded", "Initialize");
                onComplete();
            },
            error => Failed("Initialize", error, onError));
    }

    public void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError)
    {
        LogFormat("DownloadData '{0}'", syncedData.SavePath);
        wrapped.Service!.DownloadData(
            syncedData,
            () =>
            {
                LogFormat("{0} succeeded", "DownloadData");
                Contents(syncedData);
                onLoaded();
            },
            error => Failed("DownloadData", error, onError));
    }

    public void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError)
    {
        LogFormat("UploadData '{0}'", syncedData.SavePath);
        Contents(syncedData);
        wrapped.Service!.UploadData(
            syncedData,
            () =>
            {
                LogFormat("{0} succeeded", "UploadData");
                onComplete();
            },
            error => Failed("UploadData", error, onError));
    }

    private void Failed(string operation, string error, Action<string> onError)
    {
        LogErrorFormat("{0} failed: {1}", operation, error);
        onError(error);
    }

    private void Contents(ICloudFile syncedData)
    {
        if (logFileContents)
        {
            LogFormat(ContentBlock, syncedData.Serialized);
        }
    }
}
