using System;
using System.Numerics;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Grid;

public sealed class DirectionsTests
{
    private const Direction Up = Direction.Up;
    private const Direction Right = Direction.Right;
    private const Direction Down = Direction.Down;
    private const Direction Left = Direction.Left;

    private static readonly Direction[] Headings = { Up, Right, Down, Left };
    private static readonly Orientation[] Quadrants = { Orientation.NE, Orientation.SE, Orientation.SW, Orientation.NW };

    /// <summary>Every bit set of the four directions turned by −9..9 quarter steps.</summary>
    public static TheoryData<int, int> EveryValueAndStep()
    {
        var data = new TheoryData<int, int>();
        for (int value = 0; value <= 15; value++)
        {
            for (int steps = -9; steps <= 9; steps++)
            {
                data.Add(value, steps);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryValueAndStep))]
    public void RotateTurnsEveryBitClockwiseLikeAVector(int value, int steps)
    {
        // Oracle: turn the unit vector of each bit by quarter turns on the screen.
        Direction expected = 0;
        for (int bit = 0; bit < 4; bit++)
        {
            if ((value & (1 << bit)) != 0)
            {
                Vector2 v = ToVector(Headings[bit]);
                for (int i = 0; i < ((steps % 4) + 4) % 4; i++)
                {
                    v = new Vector2(v.Y, -v.X);
                }
                expected |= FromVector(v);
            }
        }
        Assert.Equal(expected, ((Direction)value).Rotate(steps));
    }

    [Theory]
    [InlineData(Up, 1, Right)]
    [InlineData(Left, 1, Up)]
    [InlineData(Up, -1, Left)]
    [InlineData(Up | Right, 2, Down | Left)]
    [InlineData(Up, 4, Up)]
    [InlineData(Up, -4, Up)]
    public void RotateExamples(Direction direction, int steps, Direction expected) =>
        Assert.Equal(expected, direction.Rotate(steps));

    [Theory]
    [InlineData(Directions.Rotation.CW, Up, Right)]
    [InlineData(Directions.Rotation.CCW, Up, Left)]
    [InlineData(Directions.Rotation.HALF, Up | Right, Down | Left)]
    public void RotateByANamedTurn(Directions.Rotation rotation, Direction direction, Direction expected)
    {
        Assert.Equal(expected, direction.Rotate(rotation));
        Assert.Equal(expected, direction.Rotate((int)rotation));
    }

    [Fact]
    public void OppositeIsAHalfTurn()
    {
        Assert.Equal(Left, Right.Opposite());
        Assert.Equal(Down | Left, (Up | Right).Opposite());
        Assert.Equal(Directions.Vertical, Directions.Vertical.Opposite());
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 90f)]
    [InlineData(3, 45f)]
    [InlineData(4, 180f)]
    [InlineData(5, 0f)]
    [InlineData(6, 135f)]
    [InlineData(7, 0f)]
    [InlineData(8, -90f)]
    [InlineData(9, -45f)]
    [InlineData(10, 0f)]
    [InlineData(11, 0f)]
    [InlineData(12, -135f)]
    [InlineData(13, 0f)]
    [InlineData(15, 0f)]
    [InlineData(-1, 0f)]
    [InlineData(16, 0f)]
    public void AsAngleKnowsSingleHeadingsAndDiagonalsOnly(int value, float expected) =>
        Assert.Equal(expected, ((Direction)value).AsAngle());

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(12)]
    public void AsRotationPointsAnUpSpriteTheNamedWay(int value)
    {
        var direction = (Direction)value;
        Quaternion rotation = direction.AsRotation();
        Assert.Equal(1f, rotation.Length(), 5);
        Vector2 turned = Vector2.Transform(Vector2.UnitY, rotation);
        AssertClose(Vector2.Normalize(ToVector(direction)), turned);

        // The same turn as the angle, clockwise about the screen normal.
        float radians = -direction.AsAngle() * MathF.PI / 180f;
        Quaternion fromAngle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(rotation, fromAngle)), 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(15)]
    public void AsRotationOfAnythingElseIsTheIdentity(int value) =>
        Assert.Equal(Quaternion.Identity, ((Direction)value).AsRotation());

    [Fact]
    public void OrientationsShareTheirDirectionsBitsAndRotations()
    {
        foreach (Orientation o in Quadrants)
        {
            Direction bits = o.AsDirections();
            Assert.Equal((int)o, (int)bits);
            Assert.Equal((int)o, (int)o.AsCardinal());
            Assert.Equal(o, bits.AsOrientation());
            Assert.Equal(bits.AsRotation(), o.AsRotation());
            // The dominant side is the one a clockwise quarter turn carries onto the other.
            Direction dominant = o.DominantDirection();
            Assert.Equal(bits, dominant | dominant.Rotate(1));
        }
        Assert.Equal(Quaternion.Identity, ((Orientation)5).AsRotation());
        Assert.Equal((Direction)0, ((Orientation)1).DominantDirection());
        Assert.Equal(Up, Orientation.NE.DominantDirection());
    }

    [Fact]
    public void ContainsTests()
    {
        Assert.True((Up | Right).ContainsAll(Up));
        Assert.False(Up.ContainsAll(Up | Right));
        Assert.True(Up.ContainsAll(0));
        Assert.True((Up | Right).ContainsNone(Down));
        Assert.False((Up | Right).ContainsNone(Right | Down));
        Assert.True((Up | Right).ContainsAny(Right | Down));
        Assert.False(Up.ContainsAny(0));
    }

    [Fact]
    public void AxisParts()
    {
        Assert.True((Up | Left).IsHorizontal());
        Assert.True((Up | Left).IsVertical());
        Assert.False(Down.IsHorizontal());
        Assert.False(((Direction)0).IsVertical());
        Assert.Equal(Left, (Up | Left).GetHorizontal());
        Assert.Equal(Up | Down, ((Direction)15).GetVertical());
        Assert.Equal(CardinalDirection.East, (CardinalDirection.East | CardinalDirection.North).GetHorizontal());
        Assert.Equal(CardinalDirection.South, (CardinalDirection.South | CardinalDirection.West).GetVertical());
        // The names of the horizontal halves are the turning blocks' animator states.
        Assert.Equal("East", Orientation.SE.AsCardinal().GetHorizontal().ToString());
        Assert.Equal("West", Orientation.NW.AsCardinal().GetHorizontal().ToString());
    }

    [Theory]
    [InlineData(0f, Up)]
    [InlineData(90.5f, Right)] // |dot| ≈ 0.99999 > 0.99
    [InlineData(-0.5f, Up)]
    [InlineData(196f, Down)] // 16° off: cos 8° ≈ 0.9903 still matches
    [InlineData(-107f, (Direction)0)] // 17° off: cos 8.5° ≈ 0.9890 does not
    [InlineData(45f, (Direction)0)]
    [InlineData(270f, Left)]
    [InlineData(-450f, Left)] // a full extra turn flips the quaternion's sign
    public void ToDirectionRecognisesNearbyAngles(float clockwiseDegrees, Direction expected) =>
        Assert.Equal(expected, Directions.ToDirection(Clockwise(clockwiseDegrees)));

    [Theory]
    [InlineData(45f, Orientation.NE)]
    [InlineData(134.5f, Orientation.SE)]
    [InlineData(-135f, Orientation.SW)]
    [InlineData(315.2f, Orientation.NW)]
    [InlineData(90f, (Orientation)0)]
    [InlineData(0f, (Orientation)0)]
    public void ToOrientationRecognisesNearbyAngles(float clockwiseDegrees, Orientation expected) =>
        Assert.Equal(expected, Directions.ToOrientation(Clockwise(clockwiseDegrees)));

    public static TheoryData<Direction, int> EveryHeadingAndQuadrantIndex()
    {
        var data = new TheoryData<Direction, int>();
        foreach (Direction d in Headings)
        {
            for (int i = 0; i < 8; i++)
            {
                data.Add(d, i);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryHeadingAndQuadrantIndex))]
    public void ComposedRotationsAreRecognisedDespiteFloatNoise(Direction turn, int index)
    {
        int steps = Array.IndexOf(Headings, turn);
        // Compose through a chain of products so that rounding accumulates.
        Quaternion composed = turn.AsRotation();
        for (int i = 0; i < 8; i++)
        {
            composed = Directions.RotationRight * composed * Directions.RotationLeft;
        }
        if (index < 4)
        {
            Direction heading = Headings[index];
            Quaternion q = Quaternion.Normalize(composed) * heading.AsRotation();
            Assert.Equal(heading.Rotate(steps), Directions.ToDirection(q));
            Assert.Equal((Orientation)0, Directions.ToOrientation(q));
        }
        else
        {
            Orientation quadrant = Quadrants[index - 4];
            Quaternion q = composed * quadrant.AsRotation();
            Assert.Equal(quadrant.AsDirections().Rotate(steps).AsOrientation(), Directions.ToOrientation(q));
            Assert.Equal((Direction)0, Directions.ToDirection(q));
        }
    }

    private static Quaternion Clockwise(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);

    private static Vector2 ToVector(Direction d) => new(
        (d.ContainsAny(Right) ? 1f : 0f) - (d.ContainsAny(Left) ? 1f : 0f),
        (d.ContainsAny(Up) ? 1f : 0f) - (d.ContainsAny(Down) ? 1f : 0f));

    private static Direction FromVector(Vector2 v) =>
        v.X > 0.5f ? Right : v.X < -0.5f ? Left : v.Y > 0.5f ? Up : Down;

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }
}
