using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Support;

public static class CollectionExtensions
{
    /// <summary>
    /// The component whose object lies nearest to <paramref name="transform"/> in 3D; the earliest
    /// wins a tie. Null for an empty list.
    /// </summary>
    public static T? FindClosest<T>(this Transform transform, IReadOnlyList<T> components) where T : Component
    {
        Vector3 origin = transform.Position;
        T? closest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < components.Count; i++)
        {
            T candidate = components[i];
            float distance = Vector3.DistanceSquared(candidate.Transform.Position, origin);
            if (closest is null || distance < best)
            {
                closest = candidate;
                best = distance;
            }
        }
        return closest;
    }
}
