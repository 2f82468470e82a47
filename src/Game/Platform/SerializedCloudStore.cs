using System;

namespace Platform;

[Serializable]
public sealed class SerializedCloudStore : SerializedService<ICloudStore>
{
}
