namespace Tami.Engine.Physics2D;

/// <summary>
/// Receives the trigger contacts of a step, from inside <see cref="PhysicsWorld2D.Simulate"/>.
/// The first handle is always the collider created first. A collider destroyed before the step
/// is still readable (user data, layer) during the end calls that report it.
/// </summary>
public interface IContactListener2D
{
    void OnTriggerBegin(Collider2DHandle a, Collider2DHandle b);

    void OnTriggerEnd(Collider2DHandle a, Collider2DHandle b);
}
