using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Grid;

/// <summary>
/// Snapping onto the unit grid: grid lines on whole coordinates, cell centres on halves, edge
/// middles whole in one axis and half in the other. Rounding ties go to even and all arithmetic is
/// 32-bit float, so a point exactly between two grid points lands where the authored data expects.
/// </summary>
public class GridAligned : Aligned
{
    public enum Mode
    {
        None = 0,
        Corner = 1,
        Edge = 2,
        Middle = 3,
        Horizontal = 4,
        Vertical = 5,
        Half = 6,
        Quarter = 7,
    }

    private static readonly Func<Vector3, Vector3>[] SnapTable =
    {
        SnapNot,
        SnapToCorner,
        SnapToEdge,
        SnapToMiddle,
        SnapToHorizontalEdge,
        SnapToVerticalEdge,
        SnapToHalf,
        SnapToQuarter,
    };

    [SerializeField]
    private Mode _snapMode = Mode.Middle;

    /// <summary>The snap function of each <see cref="Mode"/>, indexed by its value.</summary>
    public static IReadOnlyList<Func<Vector3, Vector3>> SnapFunctions => SnapTable;

    public Mode SnapMode
    {
        get => _snapMode;
        internal set => _snapMode = value;
    }

    private Func<Vector3, Vector3> SnapFunction => SnapTable[(int)_snapMode];

    public override Vector3 Align(Vector3 position) => SnapFunction(position);

    public static Vector3 SnapTo(Mode mode, Vector3 position) => SnapTable[(int)mode](position);

    public static Vector3 SnapNot(Vector3 p) => p;

    public static Vector3 SnapToCorner(Vector3 p) => new(R(p.X), R(p.Y), p.Z);

    public static Vector3 SnapToMiddle(Vector3 p) => new(ToHalf(p.X), ToHalf(p.Y), p.Z);

    /// <summary>The middle of the nearest horizontal cell edge.</summary>
    public static Vector3 SnapToHorizontalEdge(Vector3 p) => new(ToHalf(p.X), R(p.Y), p.Z);

    /// <summary>The middle of the nearest vertical cell edge.</summary>
    public static Vector3 SnapToVerticalEdge(Vector3 p) => new(R(p.X), ToHalf(p.Y), p.Z);

    /// <summary>
    /// The middle of the nearest cell edge of either kind: the edge along the grid line the point is
    /// closer to. Equal distances pick the vertical edge.
    /// </summary>
    public static Vector3 SnapToEdge(Vector3 p)
    {
        float rx = R(p.X);
        float ry = R(p.Y);
        if (MathF.Abs(rx - p.X) > MathF.Abs(ry - p.Y))
        {
            return new Vector3(ToHalf(p.X), ry, p.Z);
        }
        return new Vector3(rx, ToHalf(p.Y), p.Z);
    }

    public static Vector3 SnapWithFactor(Vector3 p, float factor) =>
        new(R(p.X / factor) * factor, R(p.Y / factor) * factor, p.Z);

    public static Vector3 SnapToHalf(Vector3 p) => SnapWithFactor(p, 0.5f);

    public static Vector3 SnapToQuarter(Vector3 p) => SnapWithFactor(p, 0.25f);

    private static float R(float v) => MathF.Round(v, MidpointRounding.ToEven);

    private static float ToHalf(float v) => R(v - 0.5f) + 0.5f;
}
