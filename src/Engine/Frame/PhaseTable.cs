using System;
using System.Collections.Concurrent;
using System.Reflection;
using Tami.Engine.Objects;

namespace Tami.Engine.Frame;

/// <summary>
/// Which per-frame hooks a behaviour type overrides, so that only those join the phase lists.
/// </summary>
internal static class PhaseTable
{
    private static readonly ConcurrentDictionary<Type, Behaviour.PhaseMask> Masks = new();
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static Behaviour.PhaseMask Of(Type type) => Masks.GetOrAdd(type, Compute);

    public static int OrderOf(Type type) =>
        Orders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0);

    private static Behaviour.PhaseMask Compute(Type type)
    {
        Behaviour.PhaseMask mask = Behaviour.PhaseMask.None;
        if (Overrides(type, "FixedUpdate"))
        {
            mask |= Behaviour.PhaseMask.Fixed;
        }
        if (Overrides(type, "Update"))
        {
            mask |= Behaviour.PhaseMask.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            mask |= Behaviour.PhaseMask.Late;
        }
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
