using Tami.Engine.Objects;

namespace Tami.Engine.Input;

/// <summary>Finds the top-most object under a pointer: a screen rectangle, the physics point query, or a stand-in.</summary>
public interface IPointerHitProvider
{
    GameObject? HitTest(PointerRay ray);
}
