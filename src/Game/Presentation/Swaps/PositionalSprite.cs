using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Swaps;

/// <summary>The sprite of an orientation.</summary>
public sealed class PositionalSprite : PositionalAsset<Sprite>
{
    protected override void ApplyHorizontal(GameObject gameObject, bool horizontal)
    {
        SpriteRenderer? target = gameObject.GetComponent<SpriteRenderer>();
        if (target != null)
        {
            target.sprite = GetAsset(horizontal);
        }
    }
}
