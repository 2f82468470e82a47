using System;
using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>The cloud store of the running platform.</summary>
public sealed class CloudStorePlatform : PlatformService<SerializedCloudStore>, ICloudStore
{
    public bool IsOnline() => Platform.Service!.IsOnline();

    public void Initialize(Action onComplete, Action<string> onError) => Platform.Service!.Initialize(onComplete, onError);

    public void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError) =>
        Platform.Service!.DownloadData(syncedData, onLoaded, onError);

    public void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError) =>
        Platform.Service!.UploadData(syncedData, onComplete, onError);
}
