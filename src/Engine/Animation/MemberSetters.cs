using System;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tami.Engine.Animation;

/// <summary>
/// Compiled setters for a named field or property, made once per (type, member, value type), so that
/// tracks write members without reflection or boxing per frame.
/// </summary>
internal static class MemberSetters
{
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> Cache = new();

    /// <summary>A setter taking the target as object, or null when the type has no writable member of that name and a fitting type.</summary>
    public static Action<object, T>? For<T>(Type type, string member) =>
        (Action<object, T>?)Cache.GetOrAdd((type, member, typeof(T)), static key => Build(key.Item1, key.Item2, key.Item3));

    /// <summary>The type of the writable field or property, or null.</summary>
    public static Type? MemberType(Type type, string member) => Find(type, member, out Type? memberType) is null ? null : memberType;

    private static MemberInfo? Find(Type type, string member, out Type? memberType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            PropertyInfo? p = t.GetProperty(member, flags);
            if (p is not null && p.CanWrite && p.GetIndexParameters().Length == 0)
            {
                memberType = p.PropertyType;
                return p;
            }
            FieldInfo? f = t.GetField(member, flags);
            if (f is not null && !f.IsInitOnly)
            {
                memberType = f.FieldType;
                return f;
            }
        }
        memberType = null;
        return null;
    }

    private static Delegate? Build(Type type, string member, Type valueType)
    {
        MemberInfo? found = Find(type, member, out Type? memberType);
        if (found is null || memberType is null)
        {
            return null;
        }
        bool fits = valueType == typeof(object) ? !memberType.IsValueType : memberType == valueType;
        if (!fits)
        {
            return null;
        }
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(valueType, "value");
        Expression typed = Expression.Convert(target, type);
        Expression access = found is PropertyInfo prop ? Expression.Property(typed, prop) : Expression.Field(typed, (FieldInfo)found);
        Expression assigned = valueType == memberType ? value : Expression.Convert(value, memberType);
        Type delegateType = typeof(Action<,>).MakeGenericType(typeof(object), valueType);
        return Expression.Lambda(delegateType, Expression.Assign(access, assigned), target, value).Compile();
    }
}
