using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;
}
