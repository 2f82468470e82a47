using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// On screens narrower than <see cref="minAspectRatio"/> the camera shows more height, so that its
/// visible width is what such a screen would show at the authored size.
/// </summary>
public sealed class CameraMinAspectRatio : Behaviour
{
    public float minAspectRatio = 1.7777778f;
    public Camera? cam;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null || cam.PixelHeight <= 0)
        {
            return;
        }
        float aspect = (float)cam.PixelWidth / cam.PixelHeight;
        if (minAspectRatio > aspect)
        {
            cam.orthographicSize *= minAspectRatio / aspect;
        }
    }
}
