using System;
using System.Collections.Generic;

namespace Tami.Game.Flow;

/// <summary>An authored event that passes one flag; authored methods may take it or not.</summary>
[Serializable]
public sealed class AuthoredBoolEvent
{
    public List<AuthoredCall> calls = new();

    public event Action<bool>? Listeners;

    public void Invoke(bool value)
    {
        Listeners?.Invoke(value);
        object?[]? args = calls.Count > 0 ? new object?[] { value } : null;
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke(args);
        }
    }
}
