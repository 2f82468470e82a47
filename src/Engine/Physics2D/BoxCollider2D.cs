using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Physics2D;

/// <summary>A box of <see cref="Size"/> around the object's position plus the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override Collider2DHandle CreateShape(PhysicsWorld2D world, Vector2 scale) =>
        world.CreateBox(Body2DHandle.None, _size * scale, Offset * scale);

    private protected override void WriteShape(PhysicsWorld2D world, Collider2DHandle handle, Vector2 scale) =>
        world.SetBox(handle, _size * scale, Offset * scale);
}
