using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Fits its object to the screen once, when it starts; a later change of screen is not followed.</summary>
public abstract class ScaleWithScreen : Behaviour
{
    public Camera? screenCamera;

    /// <summary>The camera fitted to: the authored one, else the main camera.</summary>
    protected Camera? FitCamera => screenCamera ?? Camera.Main;

    /// <summary>Fits the object to a screen of the given width ÷ height.</summary>
    public abstract void UpdateSize(float aspectRatio);

    protected override void Start()
    {
        screenCamera ??= Camera.Main;
        if (screenCamera is not null && screenCamera.PixelHeight > 0)
        {
            UpdateSize((float)screenCamera.PixelWidth / screenCamera.PixelHeight);
        }
    }
}
