using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;

namespace Tami.Game.Services;

/// <summary>Serves through one of several holders, chosen by the platform the game runs on.</summary>
public abstract class PlatformService<T> : ScriptableService where T : SerializedServiceBase, new()
{
    public T general = new();
    public T editor = new();
    public T android = new();
    public T iOS = new();

    private T? _platform;

    /// <summary>The holder for the running platform; chosen once per load.</summary>
    public T Platform => _platform ??= Choose(Application.Platform, Application.IsEditor);

    public override string Name => $"Platform<{Platform.Name}>";

    /// <summary>
    /// Desktop players have no slot of their own and take <see cref="general"/>, as does a platform
    /// whose slot is empty or holds an asset of another kind of service.
    /// </summary>
    public T Choose(RuntimePlatform platform, bool inEditor)
    {
        T slot;
        if (inEditor && platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer)
        {
            slot = editor;
        }
        else if (platform == RuntimePlatform.IPhonePlayer)
        {
            slot = iOS;
        }
        else if (platform == RuntimePlatform.Android)
        {
            slot = android;
        }
        else
        {
            return general;
        }
        if (slot.IsValid && !slot.Serves)
        {
            EngineLog.Warning($"{GetType().Name}: the {platform} slot holds a {slot.Type!.Name}, which is not that kind of service; the general one serves");
        }
        return slot.Serves ? slot : general;
    }

    protected override void OnEnable() => _platform = null;
}
