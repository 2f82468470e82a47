using System;
using System.Collections.Generic;

namespace Tami.Game.Flow;

/// <summary>
/// An event without arguments whose listeners are authored with the scene (object and method
/// name); code may add plain listeners too. Code listeners are called first, then the authored ones
/// in their order.
/// </summary>
[Serializable]
public sealed class AuthoredEvent
{
#pragma warning disable IDE1006, CA1051, CA2227 // authored field name
    public List<AuthoredCall> calls = new();
#pragma warning restore IDE1006, CA1051, CA2227

    public event Action? Listeners;

    public void Invoke()
    {
        Listeners?.Invoke();
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke(null);
        }
    }
}
