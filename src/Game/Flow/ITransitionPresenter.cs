using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>
/// The pictures of the scene transition: random backgrounds and borders, the loading indicator,
/// the level number and the menu overlays. A component on the transition's camera object
/// implements it; without one the passage runs with the camera and colours only.
/// </summary>
public interface ITransitionPresenter
{
    /// <summary>Shows a new random background and border; answers the colour paired with the background.</summary>
    Color RandomizeBackground();

    /// <summary>Gives the menu overlay and the quit dialog background the red, green and blue of <paramref name="color"/>, each keeping its alpha.</summary>
    void TintOverlays(Color color);

    /// <summary>Shows a random loading picture (a level is coming).</summary>
    void RandomizeLoadingIndicator();

    /// <summary>Shows the intermission picture instead (the coming scene is not a level).</summary>
    void ShowIntermissionIndicator();

    void SetLevelNumber(string text, bool visible);
}
