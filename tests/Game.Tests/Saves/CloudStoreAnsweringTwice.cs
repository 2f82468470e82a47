using System;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Cloud;

namespace Tami.Game.Tests.Saves;

/// <summary>A faulty store that calls both of its callbacks, each twice.</summary>
public sealed class CloudStoreAnsweringTwice : ScriptableService, ICloudStore
{
    public bool IsOnline() => true;

    public void Initialize(Action onComplete, Action<string> onError) => Both(onComplete, onError);

    public void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError) => Both(onLoaded, onError);

    public void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError) => Both(onComplete, onError);

    private static void Both(Action done, Action<string> failed)
    {
        done();
        done();
        failed("and failed");
        failed("and failed");
    }
}
