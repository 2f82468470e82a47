using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Support;

/// <summary>What a pooled object needs each time it is handed out: where, and under which parent.</summary>
public interface IPooledInitParameter
{
    Vector2 Position { get; }

    Transform? Parent { get; }
}
