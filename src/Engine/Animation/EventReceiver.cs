using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>
/// One method an animation event calls on one behaviour, bound to a delegate once so that a call costs
/// no reflection and no allocation.
/// </summary>
internal readonly struct EventReceiver
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Behaviour _owner;
    private readonly Action? _plain;
    private readonly Action<float>? _float;
    private readonly Action<int>? _int;
    private readonly Action<string>? _string;

    private EventReceiver(Behaviour owner, Delegate call)
    {
        _owner = owner;
        _plain = call as Action;
        _float = call as Action<float>;
        _int = call as Action<int>;
        _string = call as Action<string>;
    }

    /// <summary>Every behaviour of the object with a method of that name, in component order.</summary>
    public static EventReceiver[] Find(GameObject gameObject, string function)
    {
        var found = new List<EventReceiver>();
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b)
            {
                continue;
            }
            MethodInfo? m = Methods.GetOrAdd((b.GetType(), function), static key => Lookup(key.Item1, key.Item2));
            if (m is null)
            {
                continue;
            }
            ParameterInfo[] ps = m.GetParameters();
            Type delegateType = ps.Length == 0 ? typeof(Action) : typeof(Action<>).MakeGenericType(ps[0].ParameterType);
            found.Add(new EventReceiver(b, m.CreateDelegate(delegateType, b)));
        }
        return found.ToArray();
    }

    [SuppressMessage("Design", "CA1031", Justification = "A script's failure is logged against its object and the frame goes on.")]
    public void Invoke(AnimationEvent e)
    {
        if (_owner.IsDestroyed)
        {
            return;
        }
        try
        {
            if (_plain is not null)
            {
                _plain();
            }
            else if (_float is not null)
            {
                _float(e.floatParameter);
            }
            else if (_int is not null)
            {
                _int(e.intParameter);
            }
            else
            {
                _string?.Invoke(e.stringParameter);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, _owner);
        }
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(string))))
                {
                    return m;
                }
            }
        }
        return null;
    }
}
