using System;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tami.Engine.Audio;

/// <summary>
/// Compiles the mixer's code before it is needed. The mixing thread otherwise compiles each path
/// the first time it takes it (the first voice, the first fade, the first stop), and on a busy
/// machine such a compile waits behind the main thread's loading for longer than the card's
/// queue lasts. Run on a thread of its own as the card opens, never on the audio thread. The
/// audio thread's methods with loops are also marked to be compiled optimized at once: a quick
/// first compile of a loop is replaced while the loop runs, by a compile on the thread running it.
/// </summary>
public static class MixerWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles every method of the types in namespace <paramref name="ns"/> of <paramref name="assembly"/>
    /// (not the namespaces below it), and of the closed generic types of that assembly their fields
    /// hold (a ring of commands); gives how many methods it compiled.
    /// </summary>
    public static int Prepare(Assembly assembly, string ns)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int prepared = 0;
        foreach (Type type in assembly.GetTypes())
        {
            if (type.Namespace != ns || type.ContainsGenericParameters)
            {
                continue;
            }
            prepared += PrepareType(type);
            foreach (FieldInfo field in type.GetFields(Declared))
            {
                Type held = field.FieldType;
                if (held.IsConstructedGenericType && !held.ContainsGenericParameters && held.Assembly == assembly)
                {
                    prepared += PrepareType(held);
                }
            }
        }
        return prepared;
    }

    private static int PrepareType(Type type)
    {
        RuntimeTypeHandle[]? instantiation = type.IsConstructedGenericType
            ? Array.ConvertAll(type.GetGenericArguments(), t => t.TypeHandle)
            : null;
        int prepared = 0;
        foreach (MethodBase method in Methods(type))
        {
            bool native = (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0;
            if (method.IsAbstract || method.ContainsGenericParameters || native)
            {
                continue;
            }
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            prepared++;
        }
        return prepared;
    }

    private static MethodBase[] Methods(Type type)
    {
        MethodInfo[] methods = type.GetMethods(Declared);
        ConstructorInfo[] constructors = type.GetConstructors(Declared);
        var all = new MethodBase[methods.Length + constructors.Length];
        methods.CopyTo(all, 0);
        constructors.CopyTo(all, methods.Length);
        return all;
    }
}
