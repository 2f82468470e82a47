using System.Numerics;
using Tami.Engine.Rendering;

namespace Tami.Engine.Input;

/// <summary>
/// Where a pointer is, for picking: in screen pixels (top-left origin, as the host reports them) and,
/// when a camera shows the world, at that camera's world point.
/// </summary>
public readonly record struct PointerRay(Vector2 ScreenPosition, Vector2 WorldPoint, Camera? Camera);
