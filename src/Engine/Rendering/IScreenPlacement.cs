namespace Tami.Engine.Rendering;

/// <summary>A component that places its object on the screen instead of in the world (a layout rectangle).</summary>
public interface IScreenPlacement
{
    /// <summary>The rectangle in screen pixels, origin bottom left.</summary>
    Rect ScreenRect { get; }

    /// <summary>Screen pixels per layout unit.</summary>
    float Scale { get; }
}
