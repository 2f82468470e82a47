using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;

namespace Tami.Engine.Tests.Physics2D;

/// <summary>Writes "self&gt;other" on enter and "self&lt;other" on exit, with its own position at that moment.</summary>
public sealed class TriggerJournal : Behaviour, ITriggerHandler2D
{
    public static readonly List<string> Lines = new();
    public static readonly List<Vector3> Positions = new();

    public bool throwOnEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Lines.Add($"{Name}>{NameOf(other)}");
        Positions.Add(Transform.Position);
        if (throwOnEnter)
        {
            throw new System.InvalidOperationException("handler failed");
        }
    }

    public void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Name}<{NameOf(other)}");

    /// <summary>A destroyed collider is engine-null, but its object's name can still be read.</summary>
    private static string NameOf(Collider2D other) => other == null ? $"({other!.GameObject.Name})" : other.GameObject.Name;
}
