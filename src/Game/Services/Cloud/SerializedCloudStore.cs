using System;

namespace Tami.Game.Services.Cloud;

[Serializable]
public sealed class SerializedCloudStore : SerializedService<ICloudStore>
{
}
