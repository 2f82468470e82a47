using System.Numerics;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Fills the screen with a tiled sprite: its drawn size grows, the pattern repeats instead of stretching.</summary>
public sealed class ScalingTiledSprite : ScaleWithScreen
{
    public SpriteRenderer? tiledSprite;
    public bool scaleHeight = true;
    public bool scaleWidth = true;

    public override void UpdateSize(float aspectRatio)
    {
        if (tiledSprite is null)
        {
            return;
        }
        float h = FitCamera?.orthographicSize ?? 0f;
        Vector3 world = Transform.LossyScale;
        Vector2 size = tiledSprite.size;
        tiledSprite.size = new Vector2(
            scaleWidth ? 2f * h * aspectRatio / world.X : size.X,
            scaleHeight ? 2f * h / world.Y : size.Y);
    }
}
