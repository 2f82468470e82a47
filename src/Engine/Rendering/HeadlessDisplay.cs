namespace Tami.Engine.Rendering;

/// <summary>The display of a run without a window: the modes asked for are kept, nothing is shown.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public bool FullScreen { get; set; }

    public bool VSync { get; set; } = true;
}
