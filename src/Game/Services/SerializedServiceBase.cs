using System;
using Tami.Engine.Objects;

namespace Tami.Game.Services;

/// <summary>An authored reference to one service asset, stored inside other assets and components.</summary>
[Serializable]
public abstract class SerializedServiceBase
{
    [SerializeField]
    protected ScriptableService? service;

    public Type? Type => service?.GetType();

    public bool IsValid => service is not null;

    /// <summary>True when the asset is there and of the kind the holder hands out.</summary>
    public abstract bool Serves { get; }

    public abstract string Name { get; }

    /// <summary>Points the holder at another asset (code-made configurations and tests).</summary>
    public void Assign(ScriptableService? asset) => service = asset;
}
