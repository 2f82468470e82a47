using System;
using System.Collections;

namespace Platform;

/// <summary>The initializer of the running platform.</summary>
public sealed class InitializerPlatform : PlatformService<SerializedInitializer>, IInitializer
{
    public Action DebugGUI => Platform.Service!.DebugGUI;

    public IEnumerator Initialize() => Platform.Service!.Initialize();
}
