using System;
using System.Collections.Generic;
using System.Reflection;
using Tami.Engine.Objects;

namespace Tami.Engine.Content;

/// <summary>
/// Finds component and asset types by the names content files use: the short class name when it is
/// unique among the engine's and the game's assemblies, else the full name.
/// </summary>
public sealed class TypeDirectory
{
    private readonly Dictionary<string, Type> _byShortName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public TypeDirectory(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, static t => t is not null)!;
            }
            foreach (Type t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !(typeof(EngineObject).IsAssignableFrom(t) || t.IsDefined(typeof(SerializableAttribute), false)))
                {
                    continue;
                }
                string full = (t.FullName ?? t.Name).Replace('+', '.');
                _byFullName[full] = t;
                string shortName = t.Name;
                if (t.IsNested)
                {
                    shortName = t.DeclaringType!.Name + "." + t.Name;
                }
                if (_byShortName.TryGetValue(shortName, out Type? existing) && existing != t)
                {
                    _ambiguous.Add(shortName);
                }
                else
                {
                    _byShortName[shortName] = t;
                }
            }
        }
    }

    /// <summary>The engine's types and those of the given game assemblies.</summary>
    public static TypeDirectory For(IEnumerable<Assembly> gameAssemblies)
    {
        var list = new List<Assembly> { typeof(EngineObject).Assembly };
        foreach (Assembly a in gameAssemblies)
        {
            if (!list.Contains(a))
            {
                list.Add(a);
            }
        }
        return new TypeDirectory(list);
    }

    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out Type? full))
        {
            return full;
        }
        if (_ambiguous.Contains(name))
        {
            problem = $"type name '{name}' is ambiguous; use the full name";
            return null;
        }
        if (_byShortName.TryGetValue(name, out Type? t))
        {
            return t;
        }
        problem = $"unknown type '{name}'";
        return null;
    }
}
