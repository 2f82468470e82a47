using System.Numerics;
using Tami.Engine.Objects;
using Tami.Game.Grid;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Presentation;

/// <summary>The pool of ball trails; a returned trail fades in place and is freed once its points expired.</summary>
public sealed class TrailManager : GameObjectDelayedPool<TrailManager, Trail, TrailManager.PooledInitParameters>
{
    private PooledInitParameters _initParameters;

    protected override double Time => PhysicsManager.FrameClock;

    public Trail Get(Transform parent, ColorType color)
    {
        _initParameters = new PooledInitParameters(parent, color);
        return Get(_initParameters);
    }

    protected override void Initialize(Trail trail, PooledInitParameters initParameters)
    {
        trail.Transform.SetParent(initParameters.Parent, worldPositionStays: false);
        trail.Transform.LocalPosition = Vector3.Zero;
        trail.Reset();
        trail.Enabled = true;
        trail.Color = initParameters.Color;
        trail.Active = true;
    }

    protected override double PutDelayed(Trail trail)
    {
        trail.Active = false;
        trail.Transform.SetParent(null, worldPositionStays: true);
        return Time + trail.Duration;
    }

    protected override bool Ended(Trail trail)
    {
        trail.Reset();
        trail.Enabled = false;
        return true;
    }

    public readonly struct PooledInitParameters(Transform parent, ColorType color) : IPooledInitParameter
    {
        public ColorType Color => color;

        public Vector2 Position
        {
            get
            {
                Vector3 p = parent.Position;
                return new Vector2(p.X, p.Y);
            }
        }

        public Transform? Parent => parent;
    }
}
