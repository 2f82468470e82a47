namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the viewport with the background colour before drawing.</summary>
    SolidColor,

    /// <summary>Draw over what is there.</summary>
    Nothing,
}
