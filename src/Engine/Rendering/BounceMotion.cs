using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Rendering;

/// <summary>Moves its object at a constant velocity inside a box, bouncing off the sides (test and showcase scenes).</summary>
public sealed class BounceMotion : Behaviour
{
    public Vector2 boxMin = new(-2f, -2f);
    public Vector2 boxMax = new(2f, 2f);
    public Vector2 velocity = new(2f, 2f);

    protected override void Update()
    {
        Vector3 p = Transform.Position;
        var q = new Vector2(p.X, p.Y) + (velocity * Time.DeltaTime);
        if (q.X < boxMin.X || q.X > boxMax.X)
        {
            velocity.X = -velocity.X;
            q.X = q.X < boxMin.X ? (2f * boxMin.X) - q.X : (2f * boxMax.X) - q.X;
        }
        if (q.Y < boxMin.Y || q.Y > boxMax.Y)
        {
            velocity.Y = -velocity.Y;
            q.Y = q.Y < boxMin.Y ? (2f * boxMin.Y) - q.Y : (2f * boxMax.Y) - q.Y;
        }
        Transform.Position = new Vector3(q, p.Z);
    }
}
