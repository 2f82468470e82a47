using System.Numerics;
using Tami.Engine.Objects;
using Tami.Game.Support;

namespace Tami.Game.Presentation;

/// <summary>The pool of fading markers.</summary>
public sealed class FadingMarkerManager : GameObjectPool<FadingMarkerManager, FadingMarker, FadingMarkerManager.PooledInitParameters>
{
    private PooledInitParameters _initParameters;

    public FadingMarker Get(Vector2 position, Color color)
    {
        _initParameters = new PooledInitParameters(position, color);
        return Get(_initParameters);
    }

    protected override void Initialize(FadingMarker pooled, PooledInitParameters initParameters)
    {
        float z = pooled.Transform.Position.Z;
        pooled.Transform.Position = new Vector3(initParameters.position.X, initParameters.position.Y, z);
        pooled.Initialize(initParameters.color);
    }

    public readonly record struct PooledInitParameters(Vector2 position, Color color) : IPooledInitParameter
    {
        public Vector2 Position => position;

        public Transform? Parent => null;
    }
}
