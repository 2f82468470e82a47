namespace Tami.Engine.Rendering;

public enum TransparencySortMode
{
    /// <summary>By depth along the camera's view (z).</summary>
    Default,

    /// <summary>As <see cref="Default"/> for this 2D camera.</summary>
    Perspective,

    /// <summary>As <see cref="Default"/> for this 2D camera.</summary>
    Orthographic,

    /// <summary>By position along the camera's transparency sort axis.</summary>
    CustomAxis,
}
