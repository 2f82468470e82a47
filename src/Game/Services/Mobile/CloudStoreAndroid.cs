using Tami.Game.Services.Cloud;

namespace Tami.Game.Services.Mobile;

/// <summary>The Android store: no remote service is wired, so it stores nothing and always succeeds.</summary>
public sealed class CloudStoreAndroid : CloudStoreNull
{
    public bool debugLog;
}
