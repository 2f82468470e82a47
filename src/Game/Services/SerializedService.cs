using System;

namespace Tami.Game.Services;

/// <summary>A holder that yields its asset only when the asset serves <typeparamref name="T"/>.</summary>
[Serializable]
public abstract class SerializedService<T> : SerializedServiceBase where T : class, IService
{
    public T? Service => service as T;

    public override bool Serves => Service is not null;

    public override string Name => Service?.Name ?? string.Empty;
}
