namespace Tami.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the viewport with the background colour before drawing.</summary>
    SolidColor,

    /// <summary>Keep the colours, clear only depth; with no depth buffer in 2D, the same as <see cref="Nothing"/>.</summary>
    Depth,

    /// <summary>Draw over what is there.</summary>
    Nothing,
}
