using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Board;

/// <summary>A block with one face; a tap turns it a quarter turn clockwise.</summary>
public sealed class QuarterBlock : RotatableBlock
{
    public Direction faceDirection = Direction.Up;

    protected override Direction FaceDirections
    {
        get => faceDirection;
        set => faceDirection = value;
    }

    protected override Directions.Rotation Rotation => Directions.Rotation.CW;

    protected override Direction AlignmentDirection => faceDirection;

    protected override int AnimationStateHash => NameHash.Of(faceDirection.ToString());
}
