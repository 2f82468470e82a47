using System;

namespace Platform;

[Serializable]
public sealed class SerializedLogger : SerializedService<ILogger>
{
}
