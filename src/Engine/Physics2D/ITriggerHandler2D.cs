namespace Tami.Engine.Physics2D;

/// <summary>
/// Implemented by components that want the trigger contacts of their object's colliders (and of
/// the colliders attached to a body on their object). Calls come from inside the physics step,
/// ends of a step before its begins. They reach disabled components too, so that a component can
/// enable itself in response; they never reach destroyed ones. The other collider of an end may
/// already be destroyed (it then compares equal to null, but its object and layer can be read).
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
