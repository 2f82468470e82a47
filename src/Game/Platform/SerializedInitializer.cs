using System;

namespace Platform;

[Serializable]
public sealed class SerializedInitializer : SerializedService<IInitializer>
{
}
