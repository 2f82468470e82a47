namespace Tami.Engine.Rendering;

/// <summary>
/// The display modes a player may choose: the host's window applies them (a mode it cannot reach
/// is left as it was); without a window <see cref="HeadlessDisplay"/> only keeps them.
/// </summary>
public interface IDisplay
{
    bool FullScreen { get; set; }

    /// <summary>Whether frames wait for the display's retrace (else the host caps their rate itself).</summary>
    bool VSync { get; set; }
}
