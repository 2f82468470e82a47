using Tami.Game.Services.Cloud;

namespace Tami.Game.Services.Mobile;

/// <summary>The Android store: no remote service is wired, so it stores nothing and always succeeds.</summary>
public sealed class CloudStoreAndroid : CloudStoreNull
{
#pragma warning disable IDE1006, CA1051 // authored field name; it has no effect
    public bool debugLog;
#pragma warning restore IDE1006, CA1051
}
