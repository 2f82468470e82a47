using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Tami.Engine.Objects;

/// <summary>
/// The authored fields of a type: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, base classes first, skipping delegates, read-only and
/// [NonSerialized] fields. The content loader fills these and copies carry them over.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>Finds an authored field by name, ignoring a leading underscore and the case of the first letter.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        FieldInfo[] fields = Of(type);
        foreach (FieldInfo f in fields)
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        foreach (FieldInfo f in fields)
        {
            if (string.Equals(f.Name.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var result = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                {
                    result.Add(f);
                }
            }
        }
        return result.ToArray();
    }
}
