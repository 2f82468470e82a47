using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Services.Logging;
using Tami.Game.Support;

namespace Tami.Game.Services;

/// <summary>
/// The one place where the game looks up its platform services. The start-up scene and the meta
/// scene each bring one; the registered (enabled) one serves.
/// </summary>
public sealed class Locator : SingletonBehavior<Locator>
{
    public SerializedLogger logger = new();
    public SerializedFileManager file = new();
    public SerializedCloudStore cloud = new();
    public SerializedLocale locale = new();

    public static ILogger? Logger => Instance?.logger.Service;

    public static IFileManager? File => Instance?.file.Service;

    public static ICloudStore? Cloud => Instance?.cloud.Service;

    public static ILocale? Locale => Instance?.locale.Service;
}
