using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Gives the camera on its object the authored transparency sorting, and lets events switch its clearing.</summary>
public sealed class CameraInitialize : Behaviour
{
    public TransparencySortMode transparentSortMode;
    public Vector3 transparentSortAxis = Vector3.UnitZ;

    private Camera? _camera;

    private Camera? Cam => _camera ??= GetComponent<Camera>();

    /// <summary>True: clear to the background colour before drawing; false: clear only depth.</summary>
    public void EnableClearing(bool clear)
    {
        if (Cam is Camera c)
        {
            c.clearFlags = clear ? CameraClearFlags.SolidColor : CameraClearFlags.Depth;
        }
    }

    protected override void Awake()
    {
        if (Cam is Camera c)
        {
            c.transparencySortMode = transparentSortMode;
            c.transparencySortAxis = transparentSortAxis;
        }
    }
}
