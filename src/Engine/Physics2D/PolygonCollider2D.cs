using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Physics2D;

/// <summary>
/// A convex polygon through <see cref="Points"/> (object frame, plus the offset). Outlines that are
/// not convex are refused when the collider is enabled or its points are set.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private static readonly Vector2[] DefaultPoints = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    [SerializeField]
    private Vector2[] _points = (Vector2[])DefaultPoints.Clone();

    private Vector2[] _scaled = Array.Empty<Vector2>();

    /// <summary>A copy of the outline; setting it replaces the outline.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    private protected override Collider2DHandle CreateShape(PhysicsWorld2D world, Vector2 scale) =>
        world.CreatePolygon(Body2DHandle.None, Scaled(scale), Offset * scale);

    private protected override void WriteShape(PhysicsWorld2D world, Collider2DHandle handle, Vector2 scale) =>
        world.SetPolygon(handle, Scaled(scale), Offset * scale);

    private Vector2[] Scaled(Vector2 scale)
    {
        if (_scaled.Length != _points.Length)
        {
            _scaled = new Vector2[_points.Length];
        }
        for (int i = 0; i < _points.Length; i++)
        {
            _scaled[i] = _points[i] * scale;
        }
        return _scaled;
    }
}
