using System;

namespace Tami.Game.Services.Files;

[Serializable]
public sealed class SerializedFileManager : SerializedService<IFileManager>
{
}
