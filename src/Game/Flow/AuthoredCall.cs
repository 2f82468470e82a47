using System;
using System.Reflection;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>
/// One listener of an authored event: a method, by name, on a component of a scene object. The
/// first component of the object with a fitting method is called.
/// </summary>
[Serializable]
public sealed class AuthoredCall
{
    public GameObject? target;
    public string method = string.Empty;

    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [NonSerialized]
    private Component? _receiver;

    [NonSerialized]
    private MethodInfo? _method;

    [NonSerialized]
    private bool _reported;

    /// <summary>Calls the method with the argument when it takes one flag, without it when it takes none.</summary>
    internal void Invoke(object?[]? args)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        if (_receiver == null || _method is null)
        {
            Bind(args);
        }
        if (_receiver == null || _method is null)
        {
            return;
        }
        _method.Invoke(_receiver, _method.GetParameters().Length == 0 ? null : args);
    }

    private void Bind(object?[]? args)
    {
        var scratch = new System.Collections.Generic.List<Component>();
        target!.GetComponents(scratch);
        foreach (Component c in scratch)
        {
            foreach (MethodInfo m in c.GetType().GetMethods(Methods))
            {
                if (m.Name != method)
                {
                    continue;
                }
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 0 || (args is { Length: 1 } && p.Length == 1 && p[0].ParameterType == typeof(bool)))
                {
                    _receiver = c;
                    _method = m;
                    return;
                }
            }
        }
        if (!_reported)
        {
            _reported = true;
            EngineLog.Warning($"No component of '{target.Name}' has a method '{method}' for an authored event");
        }
    }
}
