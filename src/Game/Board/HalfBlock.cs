using Tami.Engine.Objects;
using Tami.Game.Grid;

namespace Tami.Game.Board;

/// <summary>A diagonal block whose two faces form one quadrant; a tap turns it half a turn.</summary>
public class HalfBlock : RotatableBlock
{
    public Orientation faceOrientation = Orientation.NE;

    protected override Direction FaceDirections
    {
        get => faceOrientation.AsDirections();
        set => faceOrientation = value.AsOrientation();
    }

    protected override Directions.Rotation Rotation => Directions.Rotation.HALF;

    protected override Direction AlignmentDirection => faceOrientation.DominantDirection();

    protected override int AnimationStateHash => NameHash.Of(faceOrientation.AsCardinal().GetHorizontal().ToString());
}
