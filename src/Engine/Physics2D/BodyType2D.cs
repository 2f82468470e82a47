namespace Tami.Engine.Physics2D;

/// <summary>How a body takes part in the world. Neither type reacts to forces or collisions.</summary>
public enum BodyType2D
{
    /// <summary>Moved only by velocity and move requests; meets static and kinematic colliders.</summary>
    Kinematic = 0,

    /// <summary>Never moved by the step; two static colliders never produce a contact.</summary>
    Static = 1,
}
