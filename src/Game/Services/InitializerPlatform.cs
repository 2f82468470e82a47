using System;
using System.Collections;

namespace Tami.Game.Services;

/// <summary>The initializer of the running platform.</summary>
public sealed class InitializerPlatform : PlatformService<SerializedInitializer>, IInitializer
{
    public Action DebugGUI => Platform.Service!.DebugGUI;

    public IEnumerator Initialize() => Platform.Service!.Initialize();
}
