using System.Collections.Generic;
using Tami.Engine.Physics2D;

namespace Tami.Engine.Tests.Physics2D;

/// <summary>Records contact reports as "+a:b" / "-a:b" using each collider's user data as its name.</summary>
internal sealed class ContactLog : IContactListener2D
{
    private readonly PhysicsWorld2D _world;

    public ContactLog(PhysicsWorld2D world)
    {
        _world = world;
        world.ContactListener = this;
    }

    public List<string> Events { get; } = new();

    public System.Action<Collider2DHandle, Collider2DHandle>? OnBegin { get; set; }

    public void OnTriggerBegin(Collider2DHandle a, Collider2DHandle b)
    {
        Events.Add($"+{_world.GetUserData(a)}:{_world.GetUserData(b)}");
        OnBegin?.Invoke(a, b);
    }

    public void OnTriggerEnd(Collider2DHandle a, Collider2DHandle b) =>
        Events.Add($"-{_world.GetUserData(a)}:{_world.GetUserData(b)}");

    /// <summary>The events since the last call, then forgets them.</summary>
    public string[] Take()
    {
        string[] taken = Events.ToArray();
        Events.Clear();
        return taken;
    }
}
