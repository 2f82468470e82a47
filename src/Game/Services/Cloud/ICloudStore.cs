using System;
using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>The remote copy of saved records. Every operation ends in exactly one of its two callbacks.</summary>
public interface ICloudStore : IService
{
    bool IsOnline();

    void Initialize(Action onComplete, Action<string> onError);

    void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError);

    void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError);
}
