using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Fitting;

/// <summary>When it starts, puts its object on a point of another object (in that object's local units), keeping its own depth.</summary>
public sealed class AlignTo : Behaviour
{
    public Transform? alignTo;
    public Vector2 anchor;

    protected override void Start()
    {
        if (alignTo is null)
        {
            return;
        }
        Vector3 p = Vector3.Transform(new Vector3(anchor, 0f), alignTo.LocalToWorld);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
