using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;

namespace Tami.Engine.Objects;

/// <summary>
/// Copies a hierarchy of scene objects: names, layers, active flags, local poses and the authored
/// fields of every component. References that point inside the copied hierarchy are remapped to the
/// copies; references outside it (assets, other objects) are kept.
/// </summary>
internal static class ObjectCloner
{
    public static T Instantiate<T>(T template, Vector3? position, Quaternion? rotation, Transform? parent, bool placeInWorld)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject source = template switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}; only scene objects and components", nameof(template)),
        };

        SceneData? scene = parent is not null ? parent.GameObject.SceneData : Runtime.ActiveSceneData;
        GameObject copy = CloneForBuild(source, scene, parent, out Dictionary<EngineObject, EngineObject> map);
        if (placeInWorld)
        {
            copy.Transform.Position = position ?? Vector3.Zero;
            copy.Transform.Rotation = rotation ?? Quaternion.Identity;
        }
        Runtime.RefreshActivation(copy);

        return template is GameObject ? (T)(EngineObject)copy : (T)map[template];
    }

    /// <summary>Copies a template while content is being built: no placement, no lifecycle calls.</summary>
    internal static GameObject CloneForBuild(GameObject source, SceneData? scene, Transform? parent) =>
        CloneForBuild(source, scene, parent, out _);

    private static GameObject CloneForBuild(GameObject source, SceneData? scene, Transform? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyTree(source, null, map);
        foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
        {
            if (pair.Key is Component original && pair.Key is not Transform)
            {
                CopyFields(original, (Component)pair.Value, map);
            }
        }
        Runtime.SetSceneRecursive(copy, scene);
        if (parent is not null)
        {
            copy.Transform.SetParentRaw(parent);
        }
        else
        {
            scene?.AddRoot(copy);
        }
        return copy;
    }

    /// <summary>Copies one authored value; used by the loader's template overrides as well.</summary>
    internal static object? CopyValue(object? value, Type declared, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out EngineObject? mapped) ? mapped : eo;
            case string:
                return value;
        }
        Type type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? item in source)
            {
                copy.Add(CopyValue(item, element, map));
            }
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            object copy = Activator.CreateInstance(type)!;
            foreach (FieldInfo f in SerializedFields.Of(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            }
            return copy;
        }
        _ = declared;
        return value;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, null);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        if (!source.ActiveSelf)
        {
            copy.SetActiveSilently(false);
        }
        Transform st = source.Transform;
        Transform ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        map[source] = copy;
        map[st] = ct;
        if (parent is not null)
        {
            ct.SetParentRaw(parent);
        }

        IReadOnlyList<Component> components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachComponent(clone);
            map[c] = clone;
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            CopyTree(st.GetChild(i).GameObject, ct, map);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo f in SerializedFields.Of(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
        }
    }
}
