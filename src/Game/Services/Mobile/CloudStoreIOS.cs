using Tami.Game.Saves;
using Tami.Game.Services.Cloud;

namespace Tami.Game.Services.Mobile;

/// <summary>A placeholder for iOS that always fails, so the local progression is used.</summary>
public sealed class CloudStoreIOS : CloudStore
{
    public const string CLOUD_STORE_ERROR = "Wrong Platform";

    public bool logEvents;

    public override bool IsOnline() => false;

    protected override bool Initialize(out string error)
    {
        error = CLOUD_STORE_ERROR;
        return false;
    }

    protected override bool DownloadData(ICloudFile syncedData, out string error)
    {
        error = CLOUD_STORE_ERROR;
        return false;
    }

    protected override bool UploadData(ICloudFile syncedData, out string error)
    {
        error = CLOUD_STORE_ERROR;
        return false;
    }
}
