using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>
/// The pictures of the scene transition: random backgrounds and borders, the loading indicator,
/// the level number and the menu overlays. A component on the transition's camera object
/// implements it; without one the passage runs with the camera and colours only.
/// </summary>
public interface ITransitionPresenter
{
    /// <summary>Picks a new random background and border, shown as <see cref="FollowBackdrop"/> goes on; answers the colour paired with the background.</summary>
    Color RandomizeBackground();

    /// <summary>Keeps the background and border, shown or faded out as <see cref="FollowBackdrop"/> goes on.</summary>
    void KeepBackdrop(bool shown);

    /// <summary>Shows the change of background and border <paramref name="f"/> (0..1) of the way.</summary>
    void FollowBackdrop(float f);

    /// <summary>Gives the menu overlay and the quit dialog background the red, green and blue of <paramref name="color"/>, each keeping its alpha.</summary>
    void TintOverlays(Color color);

    /// <summary>Shows a random loading picture (a level is coming).</summary>
    void RandomizeLoadingIndicator();

    /// <summary>Shows the intermission picture instead (the coming scene is not a level).</summary>
    void ShowIntermissionIndicator();

    void SetLevelNumber(string text, bool visible);
}
