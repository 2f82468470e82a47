using System;
using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>Forwards to its full-game cloud store.</summary>
public sealed class CloudStorePreviewable : PreviewableService<SerializedCloudStore>, ICloudStore
{
    public bool IsOnline() => Previewable.Service!.IsOnline();

    public void Initialize(Action onComplete, Action<string> onError) => Previewable.Service!.Initialize(onComplete, onError);

    public void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError) =>
        Previewable.Service!.DownloadData(syncedData, onLoaded, onError);

    public void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError) =>
        Previewable.Service!.UploadData(syncedData, onComplete, onError);
}
