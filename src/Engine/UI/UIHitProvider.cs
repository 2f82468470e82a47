using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.UI;

/// <summary>Picks the top-most layout rectangle that blocks the pointer; the event system asks it before the world.</summary>
public sealed class UIHitProvider : IPointerHitProvider
{
    public GameObject? HitTest(PointerRay ray) =>
        UIRect.Raycast(new System.Numerics.Vector2(ray.ScreenPosition.X, Camera.ScreenSize.Y - ray.ScreenPosition.Y));
}
