using System;
using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>The cloud store of the running platform; with none that serves, every operation fails politely.</summary>
public sealed class CloudStorePlatform : PlatformService<SerializedCloudStore>, ICloudStore
{
    private const string NoStore = "no cloud store serves this platform";

    public bool IsOnline() => Platform.Service?.IsOnline() ?? false;

    public void Initialize(Action onComplete, Action<string> onError)
    {
        if (Platform.Service is { } store)
        {
            store.Initialize(onComplete, onError);
        }
        else
        {
            onError(NoStore);
        }
    }

    public void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError)
    {
        if (Platform.Service is { } store)
        {
            store.DownloadData(syncedData, onLoaded, onError);
        }
        else
        {
            onError(NoStore);
        }
    }

    public void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError)
    {
        if (Platform.Service is { } store)
        {
            store.UploadData(syncedData, onComplete, onError);
        }
        else
        {
            onError(NoStore);
        }
    }
}
