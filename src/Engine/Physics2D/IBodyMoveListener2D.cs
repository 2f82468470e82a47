namespace Tami.Engine.Physics2D;

/// <summary>
/// Told of every body the step moved, after all bodies moved and before any contact is reported,
/// so that whoever mirrors bodies (scene transforms) is up to date when contact handlers run.
/// </summary>
public interface IBodyMoveListener2D
{
    void OnBodyMoved(Body2DHandle body);
}
