using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Marks the board the camera is fitted around; its sprite's bounds are the board's rectangle.</summary>
public sealed class FittedBoard : Behaviour
{
    private static readonly List<FittedBoard> Live = new();

    private SpriteRenderer? _sprite;

    /// <summary>The board enabled last, or null while no scene has one.</summary>
    public static FittedBoard? Current => Live.Count == 0 ? null : Live[^1];

    /// <summary>The board's rectangle in the world.</summary>
    public Rect Rect
    {
        get
        {
            _sprite ??= GetComponent<SpriteRenderer>();
            if (_sprite is null)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0f, 0f);
            }
            Bounds b = _sprite.Bounds;
            return new Rect(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
        }
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
