using System.Numerics;

namespace Tami.Engine.Input;

/// <summary>A raw pointer event from the host, queued until the frame's input phase.</summary>
public readonly record struct PointerSample(PointerPhase Phase, int PointerId, Vector2 Position);
