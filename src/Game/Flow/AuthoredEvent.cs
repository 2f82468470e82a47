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
    public List<AuthoredCall> calls = new();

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
