using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Game.Grid;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Board;

/// <summary>
/// The level's ball pool: prepares every ball it hands out, clears the balls of a cell, and steps the
/// balls on the board in every physics step, in the order they were handed out.
/// </summary>
public sealed class BallManager : GameObjectPool<BallManager, Ball, BallManager.PooledInitParameters>, ISimulationStep
{
    public RhythmConfig config = null!;
    public Vector2 clearArea = Vector2.One;

    private readonly Collider2D?[] _hits = new Collider2D?[64];
    private PooledInitParameters _initParameters;

    // Balls on the board; a ball that left keeps its slot until the step walking the list is over.
    private readonly List<Ball> _live = new(64);
    private bool _walking;

    // Balls act after the emitters and sliders of the same step.
    int ISimulationStep.StepOrder => 20;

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

    void ISimulationStep.BeforeStep(double clock) => Walk(clock, before: true);

    void ISimulationStep.AfterStep(double clock) => Walk(clock, before: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        PhysicsManager.Register(this);
    }

    protected override void OnDisable()
    {
        PhysicsManager.Unregister(this);
        base.OnDisable();
    }

    protected override void Initialize(Ball pooled, PooledInitParameters initParameters)
    {
        pooled.Transform.Position = new Vector3(initParameters.Position.X, initParameters.Position.Y, 0f);
        pooled.Initialize(config, initParameters.Color);
        pooled.StepSlot = _live.Count;
        _live.Add(pooled);
    }

    /// <summary>Balls handed out during the walk join its end and step in it too.</summary>
    private void Walk(double clock, bool before)
    {
        _walking = true;
        bool left = false;
        for (int i = 0; i < _live.Count; i++)
        {
            Ball ball = _live[i];
            if (ball.StepSlot != i)
            {
                left = true;
                continue;
            }
            if (before)
            {
                ball.BeforeStep(clock);
            }
            else
            {
                ball.AfterStep(clock);
            }
            left |= ball.StepSlot != i;
        }
        _walking = false;
        if (left)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            Ball ball = _live[i];
            if (ball.StepSlot == i)
            {
                ball.StepSlot = kept;
                _live[kept++] = ball;
            }
        }
        _live.RemoveRange(kept, _live.Count - kept);
    }

    /// <summary>A ball leaving the board gives up its slot.</summary>
    internal void Leave(Ball ball)
    {
        int slot = ball.StepSlot;
        ball.StepSlot = -1;
        if (!_walking && slot >= 0 && slot < _live.Count && _live[slot] == ball)
        {
            Compact();
        }
    }

    public readonly struct PooledInitParameters(Vector2 position, ColorType color) : IPooledInitParameter
    {
        public Vector2 Position => position;

        public ColorType Color => color;

        public Transform? Parent => null;
    }
}
