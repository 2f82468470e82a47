using System;

namespace Platform;

[Serializable]
public sealed class SerializedLocale : SerializedService<ILocale>
{
}
