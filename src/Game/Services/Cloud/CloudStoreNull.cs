using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>Stores nothing and always succeeds: downloads leave the record as it is.</summary>
public class CloudStoreNull : CloudStore
{
    public override bool IsOnline() => true;

    protected override bool Initialize(out string error)
    {
        error = string.Empty;
        return true;
    }

    protected override bool DownloadData(ICloudFile syncedData, out string error)
    {
        error = string.Empty;
        return true;
    }

    protected override bool UploadData(ICloudFile syncedData, out string error)
    {
        error = string.Empty;
        return true;
    }
}
