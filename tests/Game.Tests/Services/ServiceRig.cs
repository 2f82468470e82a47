using Tami.Engine.Objects;
using Tami.Game.Services;

namespace Tami.Game.Tests.Services;

/// <summary>Makes service assets in code and registers a locator that serves them.</summary>
public static class ServiceRig
{
    public static T Asset<T>() where T : DataAsset, new() => DataAsset.Create<T>();

    public static Locator Register(ScriptableService? logger = null, ScriptableService? file = null, ScriptableService? cloud = null)
    {
        var locator = new GameObject("Services").AddComponent<Locator>();
        locator.logger.Assign(logger);
        locator.file.Assign(file);
        locator.cloud.Assign(cloud);
        return locator;
    }
}
