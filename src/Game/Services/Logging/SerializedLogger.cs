using System;

namespace Tami.Game.Services.Logging;

[Serializable]
public sealed class SerializedLogger : SerializedService<ILogger>
{
}
