using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.Input;

/// <summary>Finds the top-most world object under a point: the physics point query, or a stand-in.</summary>
public interface IPointerHitProvider
{
    GameObject? HitTest(System.Numerics.Vector2 worldPoint, Camera camera);
}
