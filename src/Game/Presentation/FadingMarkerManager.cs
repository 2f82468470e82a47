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
        pooled.Transform.Position = new Vector3(initParameters.Position.X, initParameters.Position.Y, z);
        pooled.Initialize(initParameters.Color);
    }

    public readonly struct PooledInitParameters(Vector2 position, Color color) : IPooledInitParameter
    {
        public Vector2 Position => position;

        public Color Color => color;

        public Transform? Parent => null;
    }
}
