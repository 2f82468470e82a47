using System;
using System.Numerics;
using Tami.Game.Support;

namespace Tami.Game.Grid;

/// <summary>
/// Conversions between the direction bit sets, quarter-turn rotation of them, and their angles and
/// sprite rotations. Angles run clockwise on the screen from Up; rotations turn a sprite drawn
/// pointing up so that it points the named way.
/// </summary>
public static class Directions
{
    /// <summary>A turn in quarter steps, positive clockwise.</summary>
    public enum Rotation
    {
        CCW = -1,
        CW = 1,
        HALF = 2,
    }

    public const Direction Horizontal = Direction.Right | Direction.Left;
    public const Direction Vertical = Direction.Up | Direction.Down;
    public const CardinalDirection Longitudinal = CardinalDirection.East | CardinalDirection.West;
    public const CardinalDirection Latitudinal = CardinalDirection.North | CardinalDirection.South;

    public const Direction NE = Direction.Up | Direction.Right;
    public const Direction SE = Direction.Right | Direction.Down;
    public const Direction SW = Direction.Down | Direction.Left;
    public const Direction NW = Direction.Up | Direction.Left;

    public const float AngleUp = 0f;
    public const float AngleRight = 90f;
    public const float AngleDown = 180f;
    public const float AngleLeft = -90f;
    public const float AngleNE = 45f;
    public const float AngleSE = 135f;
    public const float AngleSW = -135f;
    public const float AngleNW = -45f;

    public const int ALL = 15;
    public const int ALL_SHIFTED = ALL << 4;

    private const float RotationMatchTolerance = 0.01f;

    public static readonly Quaternion RotationUp = Quaternion.Identity;
    public static readonly Quaternion RotationRight = Clockwise(AngleRight);
    public static readonly Quaternion RotationDown = Clockwise(AngleDown);
    public static readonly Quaternion RotationLeft = Clockwise(AngleLeft);
    public static readonly Quaternion RotationNE = Clockwise(AngleNE);
    public static readonly Quaternion RotationSE = Clockwise(AngleSE);
    public static readonly Quaternion RotationSW = Clockwise(AngleSW);
    public static readonly Quaternion RotationNW = Clockwise(AngleNW);

    public static bool IsHorizontal(this Direction direction) => (direction & Horizontal) != 0;

    public static bool IsVertical(this Direction direction) => (direction & Vertical) != 0;

    public static Direction GetHorizontal(this Direction direction) => direction & Horizontal;

    public static Direction GetVertical(this Direction direction) => direction & Vertical;

    public static CardinalDirection GetHorizontal(this CardinalDirection direction) => direction & Longitudinal;

    public static CardinalDirection GetVertical(this CardinalDirection direction) => direction & Latitudinal;

    public static bool ContainsNone(this Direction self, Direction directions) => (self & directions) == 0;

    public static bool ContainsAny(this Direction self, Direction direction) => (self & direction) != 0;

    public static bool ContainsAll(this Direction self, Direction directions) => (directions & ~self) == 0;

    /// <summary>
    /// Turns every bit clockwise by <paramref name="steps"/> quarter turns at once, so a diagonal
    /// turns as a whole; bits shifted past Left wrap back round to Up.
    /// </summary>
    public static Direction Rotate(this Direction direction, int steps)
    {
        int shifted = (int)direction << steps.Wrap(4);
        return (Direction)((shifted | (shifted >>> 4)) & ALL);
    }

    public static Direction Rotate(this Direction direction, Rotation rotation) => direction.Rotate((int)rotation);

    public static Direction Opposite(this Direction direction) => direction.Rotate(2);

    /// <summary>Degrees clockwise from Up; 0 for Up and for anything that is not one heading.</summary>
    public static float AsAngle(this Direction direction) => (int)direction switch
    {
        2 => AngleRight,
        3 => AngleNE,
        4 => AngleDown,
        6 => AngleSE,
        8 => AngleLeft,
        9 => AngleNW,
        12 => AngleSW,
        _ => AngleUp,
    };

    public static Quaternion AsRotation(this Direction direction) => (int)direction switch
    {
        1 => RotationUp,
        2 => RotationRight,
        4 => RotationDown,
        8 => RotationLeft,
        3 => RotationNE,
        6 => RotationSE,
        12 => RotationSW,
        9 => RotationNW,
        _ => Quaternion.Identity,
    };

    public static Quaternion AsRotation(this Orientation orientation) => orientation switch
    {
        Orientation.NE => RotationNE,
        Orientation.SE => RotationSE,
        Orientation.SW => RotationSW,
        Orientation.NW => RotationNW,
        _ => Quaternion.Identity,
    };

    public static Direction AsDirections(this Orientation orientation) => (Direction)(int)orientation;

    public static CardinalDirection AsCardinal(this Orientation orientation) => (CardinalDirection)(int)orientation;

    /// <summary>The same bits reinterpreted; nothing checks that they form a quadrant.</summary>
    public static Orientation AsOrientation(this Direction direction) => (Orientation)(int)direction;

    /// <summary>The side of the quadrant that a clockwise quarter turn carries onto the other side.</summary>
    public static Direction DominantDirection(this Orientation orientation) => orientation switch
    {
        Orientation.NE => Direction.Up,
        Orientation.SE => Direction.Right,
        Orientation.SW => Direction.Down,
        Orientation.NW => Direction.Left,
        _ => 0,
    };

    /// <summary>The single heading whose sprite rotation <paramref name="rotation"/> is, or 0.</summary>
    public static Direction ToDirection(Quaternion rotation)
    {
        int match = FirstMatch(rotation, RotationUp, RotationRight, RotationDown, RotationLeft);
        return match < 0 ? 0 : (Direction)(1 << match);
    }

    /// <summary>The quadrant whose sprite rotation <paramref name="rotation"/> is, or 0.</summary>
    public static Orientation ToOrientation(Quaternion rotation)
    {
        int match = FirstMatch(rotation, RotationNE, RotationSE, RotationSW, RotationNW);
        return match < 0 ? 0 : NE.Rotate(match).AsOrientation();
    }

    /// <summary>Index of the first candidate that <paramref name="rotation"/> matches, tried in order; −1 for none.</summary>
    private static int FirstMatch(Quaternion rotation, Quaternion q0, Quaternion q1, Quaternion q2, Quaternion q3)
    {
        if (rotation.EqualsTolerance(q0, RotationMatchTolerance))
        {
            return 0;
        }
        if (rotation.EqualsTolerance(q1, RotationMatchTolerance))
        {
            return 1;
        }
        if (rotation.EqualsTolerance(q2, RotationMatchTolerance))
        {
            return 2;
        }
        return rotation.EqualsTolerance(q3, RotationMatchTolerance) ? 3 : -1;
    }

    /// <summary>A turn about the screen normal by <paramref name="degrees"/> clockwise as seen on screen.</summary>
    private static Quaternion Clockwise(float degrees)
    {
        double half = degrees * Math.PI / 360.0;
        return new Quaternion(0f, 0f, (float)-Math.Sin(half), (float)Math.Cos(half));
    }
}
