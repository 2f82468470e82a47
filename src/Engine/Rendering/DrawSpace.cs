namespace Tami.Engine.Rendering;

public enum DrawSpace
{
    /// <summary>World units, seen through the camera.</summary>
    World,

    /// <summary>Screen pixels, origin bottom left; drawn over the world.</summary>
    Screen,
}
