using System;

namespace Tami.Game.Services;

[Serializable]
public sealed class SerializedInitializer : SerializedService<IInitializer>
{
}
