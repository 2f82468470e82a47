using System;

namespace Tami.Game.Services;

[Serializable]
public sealed class SerializedLocale : SerializedService<ILocale>
{
}
