namespace Tami.Engine.Animation;

/// <summary>What an animation track writes on its target object.</summary>
public enum TrackKind
{
    /// <summary>Local position from the curves x, y, z (a missing curve leaves that axis alone).</summary>
    LocalPosition,

    /// <summary>Local scale from the curves x, y, z; a lone <c>curve</c> scales all three axes.</summary>
    LocalScale,

    /// <summary>Rotation about z in degrees from <c>curve</c>.</summary>
    LocalEulerZ,

    /// <summary>The enabled flag of the behaviour named by <c>component</c> (a type or base type name): on while the curve is above 0.5.</summary>
    Enabled,

    /// <summary>The active flag of the target object: on while the curve is above 0.5.</summary>
    Active,

    /// <summary>A float field or property <c>member</c> of <c>component</c> from <c>curve</c>.</summary>
    Float,

    /// <summary>A bool field or property <c>member</c> of <c>component</c>: true while the curve is above 0.5.</summary>
    Bool,

    /// <summary>A colour field or property <c>member</c> of <c>component</c> from <c>colors</c>.</summary>
    Color,

    /// <summary>
    /// An object field or property <c>member</c> of <c>component</c> stepped through <c>frames</c> (names
    /// resolved by <see cref="AnimationObjects.Resolver"/>) at <c>frameRate</c> frames per second: sprite frames.
    /// </summary>
    Frames,
}
