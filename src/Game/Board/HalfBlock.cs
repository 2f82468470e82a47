using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Board;

/// <summary>A diagonal block whose two faces form one quadrant; a tap turns it half a turn.</summary>
public class HalfBlock : RotatableBlock
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public Orientation faceOrientation = Orientation.NE;
#pragma warning restore IDE1006, CA1051

    protected override Direction FaceDirections
    {
        get => faceOrientation.AsDirections();
        set => faceOrientation = value.AsOrientation();
    }

    protected override Directions.Rotation Rotation => Directions.Rotation.HALF;

    protected override Direction AlignmentDirection => faceOrientation.DominantDirection();

    protected override int AnimationStateHash => NameHash.Of(faceOrientation.AsCardinal().GetHorizontal().ToString());
}
