using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;

namespace Tami.Game.Board;

/// <summary>
/// The totem's slices: one per registered goal, in the goals' order from left to right around a
/// point, shown in the container made for that many goals.
/// </summary>
public sealed class TotemSlices
{
    private readonly GameObject?[] _containers;
    private readonly SortedList<float, Goal> _goals = new(Totem.MAX_SLICES);
    private readonly Dictionary<Goal, TotemSlice> _slices = new(Totem.MAX_SLICES);
    private int _count = 1;

    /// <param name="containers">Container i holds the slices of a totem with i + 1 goals.</param>
    public TotemSlices(GameObject?[] containers) => _containers = containers;

    public int GoalCount => _goals.Count;

    /// <summary>The number of slices shown; writing shows only the container for that many.</summary>
    public int Count
    {
        get => _count;
        set
        {
            _count = value;
            for (int i = 0; i < _containers.Length; i++)
            {
                _containers[i]?.SetActive(i + 1 == value);
            }
        }
    }

    /// <summary>The container for <see cref="Count"/> slices; none when that is not within 1..3.</summary>
    public GameObject? Container => _count is >= 1 and <= Totem.MAX_SLICES ? _containers[_count - 1] : null;

    /// <summary>Registers a goal by its angle around <paramref name="origin"/>; one at the same angle as another is refused.</summary>
    public void Add(Goal goal, Vector2 origin)
    {
        Vector3 p = goal.Transform.Position;
        float angle = SignedAngleFromUp(new Vector2(p.X, p.Y) - origin);
        if (!_goals.ContainsKey(-angle) && !_goals.ContainsValue(goal))
        {
            _goals.Add(-angle, goal);
        }
    }

    public void Remove(Goal goal)
    {
        int i = _goals.IndexOfValue(goal);
        if (i >= 0)
        {
            _goals.RemoveAt(i);
        }
    }

    /// <summary>Shows one slice per registered goal, each in its goal's colour and shrinking by <paramref name="scale"/>.</summary>
    public void Rebuild(AnimationCurve scale)
    {
        Count = _goals.Count;
        _slices.Clear();
        GameObject? container = Container;
        if (container == null || !container.ActiveSelf)
        {
            return;
        }
        for (int i = 0; i < _goals.Count && i < container.Transform.ChildCount; i++)
        {
            Goal goal = _goals.Values[i];
            TotemSlice? slice = container.Transform.GetChild(i).GetComponent<TotemSlice>();
            if (slice is null)
            {
                continue;
            }
            slice.Color = goal.Color;
            slice.StartScale(scale);
            _slices[goal] = slice;
        }
    }

    /// <summary>Scales the slice that shows <paramref name="goal"/> by <paramref name="curve"/>, if it has one.</summary>
    public void Scale(Goal goal, AnimationCurve curve)
    {
        if (_slices.TryGetValue(goal, out TotemSlice? slice))
        {
            slice.StartScale(curve);
        }
    }

    /// <summary>Angle in degrees from up to d, positive counter-clockwise; 0 for a vanishing d.</summary>
    private static float SignedAngleFromUp(Vector2 d)
    {
        if (d.Length() < 1e-15f)
        {
            return 0f;
        }
        var up = new Vector2(0, 1);
        float dot = Math.Clamp(Vector2.Dot(up, Vector2.Normalize(d)), -1f, 1f);
        float angle = MathF.Acos(dot) * 57.29578f;
        float cross = (up.X * d.Y) - (up.Y * d.X);
        return cross >= 0 ? angle : -angle;
    }
}
