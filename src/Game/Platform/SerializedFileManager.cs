using System;

namespace Platform;

[Serializable]
public sealed class SerializedFileManager : SerializedService<IFileManager>
{
}
