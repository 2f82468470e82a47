using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Stretches a renderer so that its bounds exactly cover the screen, optionally turned by quarter turns.</summary>
public class ScalingRenderer : ScaleWithScreen
{
    public Renderer? render;
    public Orientation orientation;

    public enum Orientation
    {
        Normal = 0,
        Rotate90 = 1,
        Rotate180 = 2,
        Rotate270 = 3,
    }

    /// <summary>The x and y factors that make the renderer's bounds cover a screen of that aspect.</summary>
    public virtual Vector2 CalculateScaleFactors(float aspectRatio)
    {
        float h = FitCamera?.orthographicSize ?? 0f;
        Vector3 e = render?.Bounds.Extents ?? Vector3.Zero;
        return new Vector2(e.X > 0f ? h * aspectRatio / e.X : 1f, e.Y > 0f ? h / e.Y : 1f);
    }

    public override void UpdateSize(float aspectRatio)
    {
        Vector2 f = CalculateScaleFactors(aspectRatio);
        Vector3 s = Transform.LocalScale;
        Transform.LocalScale = orientation is Orientation.Rotate90 or Orientation.Rotate270
            ? new Vector3(f.Y * s.Y, f.X * s.X, 0f)
            : new Vector3(f.X * s.X, f.Y * s.Y, 0f);
        // Counterclockwise on screen.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (int)orientation * MathF.PI / 2f);
    }
}
