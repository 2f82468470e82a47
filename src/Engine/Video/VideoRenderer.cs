using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.Video;

/// <summary>
/// Draws the picture of the video player on the same object, filling <see cref="size"/> (world units)
/// around the object's position. Nothing is drawn before the first picture arrives.
/// </summary>
public sealed class VideoRenderer : Renderer
{
    private static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

    public Vector2 size = new(16f, 9f);
    public Color color = Color.White;

    private VideoPlayer? _player;

    public override Bounds Bounds => BoundsOf(Transform.LocalToWorld, -size / 2f, size / 2f);

    internal override void Build(DrawList list)
    {
        _player ??= GetComponent<VideoPlayer>();
        if (_player is null || _player.FrameVersion == 0 || _player.Texture is not Texture texture)
        {
            return;
        }
        list.BeginItem(this, texture);
        list.AddQuad(Transform.LocalToWorld, -size / 2f, size / 2f, WholeTexture, DrawVertex.Pack(color));
        list.EndItem();
    }
}
