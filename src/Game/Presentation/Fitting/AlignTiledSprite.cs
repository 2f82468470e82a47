using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Board;
using Tami.Game.Grid;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// Lays a slider's rail between its two end markers every frame: centred between them, turned to the
/// right for a horizontal slider, and half a cell longer than the markers at each end.
/// </summary>
public sealed class AlignTiledSprite : Behaviour
{
    public Slider? slider;
    public float length;

    private SpriteRenderer? _sprite;

    public float Length
    {
        get => length;
        set
        {
            length = value;
            if (Sprite is SpriteRenderer s)
            {
                s.size = new Vector2(s.size.X, length + 1f);
            }
        }
    }

    private SpriteRenderer? Sprite => _sprite ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (slider is null)
        {
            return;
        }
        FollowAligned?[] limits = slider.Limits;
        if (limits.Length < 2 || limits[0] is not FollowAligned a || limits[1] is not FollowAligned b)
        {
            return;
        }
        Vector3 p0 = a.Transform.Position;
        Vector3 d = b.Transform.Position - p0;
        Transform.Position = new Vector3(p0.X + (d.X * 0.5f), p0.Y + (d.Y * 0.5f), p0.Z);
        bool horizontal = slider.Horizontal;
        Transform.LocalRotation = horizontal ? Directions.RotationRight : Quaternion.Identity;
        Length = horizontal ? d.X : d.Y;
    }
}
