using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Game.Grid;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Board;

/// <summary>The level's ball pool: prepares every ball it hands out and clears the balls of a cell.</summary>
public sealed class BallManager : GameObjectPool<BallManager, Ball, BallManager.PooledInitParameters>
{
    public RhythmConfig config = null!;
    public Vector2 clearArea = Vector2.One;

    private readonly Collider2D?[] _hits = new Collider2D?[64];
    private PooledInitParameters _initParameters;

    public Ball Get(Vector2 position, ColorType color)
    {
        _initParameters = new PooledInitParameters(position, color);
        return Get(_initParameters);
    }

    /// <summary>Removes every ball whose collider overlaps the cell-sized box around the position.</summary>
    public void ClearCell(Vector2 position)
    {
        int n = PhysicsSystem2D.OverlapBox(position, clearArea, 0f, Layers.Mask(Layers.Ball), _hits);
        for (int i = 0; i < n; i++)
        {
            Ball? ball = _hits[i]?.GetComponent<Ball>();
            ball?.Remove();
            _hits[i] = null;
        }
    }

    protected override void Initialize(Ball pooled, PooledInitParameters initParameters)
    {
        pooled.Transform.Position = new Vector3(initParameters.Position.X, initParameters.Position.Y, 0f);
        pooled.Initialize(config, initParameters.Color);
    }

    public readonly struct PooledInitParameters(Vector2 position, ColorType color) : IPooledInitParameter
    {
        public Vector2 Position => position;

        public ColorType Color => color;

        public Transform? Parent => null;
    }
}
