using Tami.Engine.Objects;

namespace Tami.Game.Services;

/// <summary>Base of the service assets: which asset serves which slot is authored data.</summary>
public abstract class ScriptableService : DataAsset, IService
{
    /// <summary>The class name (the asset's file name stays on the engine object).</summary>
    public new virtual string Name => GetType().Name;
}
