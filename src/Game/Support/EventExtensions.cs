using System.Numerics;
using Tami.Engine.Input;

namespace Tami.Game.Support;

/// <summary>Helpers over pointer events, shared by every piece that follows a pointer.</summary>
public static class EventExtensions
{
    /// <summary>Where the pointer is in the world, at the depth of <paramref name="depth"/> so that a dragged object stays in its plane.</summary>
    public static Vector3 WorldPoint(this PointerEventData eventData, float depth)
    {
        Vector3 w = eventData.WorldPosition;
        return new Vector3(w.X, w.Y, depth);
    }
}
