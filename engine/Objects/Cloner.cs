using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvel.Engine.Events;

namespace Korvel.Engine.Objects;

/// <summary>
/// Deep copies of object hierarchies. Each copied component is made with its constructor, then
/// takes the original's public fields and fields marked <see cref="SerializeFieldAttribute"/>:
/// references into the copied hierarchy are redirected to the copies, lists, arrays and
/// [Serializable] records are copied, events and delegates keep the fresh instance's (no
/// subscribers), and anything else (assets, shared data) is shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordPlans = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        GameObject sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only scene objects and components can be copied.", nameof(original)),
        };
        if (sourceRoot.IsDestroyed)
        {
            throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        }

        var rt = Runtime.Require();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        bool template = parent?.gameObject.IsTemplate ?? false;
        var scene = template ? null : parent?.gameObject.scene ?? rt.Scenes.TargetSceneForNewObjects;

        var root = new GameObject(sourceRoot.name, scene, template) { suspended = true };
        CopyTree(sourceRoot, root, map, pairs);
        root.SetSceneRecursive(scene, template);
        for (int i = 0; i < pairs.Count; i++)
        {
            CopyFields(pairs[i].src, pairs[i].dst, map);
        }

        if (parent is not null)
        {
            root.transform.SetParent(parent, worldPositionStays);
        }

        root.suspended = false;
        root.UpdateActiveState();
        return (T)map[original];
    }

    private static void CopyTree(GameObject src, GameObject dst, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.activeSelfValue = src.activeSelfValue;
        dst.layer = src.layer;
        dst.tag = src.tag;
        dst.transform.CopyLocalFrom(src.transform);
        for (int i = 1; i < src.components.Count; i++)
        {
            Component sc = src.components[i];
            var dc = (Component)Activator.CreateInstance(sc.GetType(), nonPublic: true)!;
            dc.gameObject = dst;
            dst.components.Add(dc);
            map[sc] = dc;
            pairs.Add((sc, dc));
            if (sc is Behaviour sb)
            {
                ((Behaviour)dc).CopyEnabledFrom(sb);
            }
        }

        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            var copy = new GameObject(child.name, null, template: true);
            copy.transform.SetParentForClone(dst.transform);
            CopyTree(child, copy, map, pairs);
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        FieldInfo[] plan = ComponentPlans.GetOrAdd(src.GetType(), BuildComponentPlan);
        for (int i = 0; i < plan.Length; i++)
        {
            FieldInfo f = plan[i];
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out object? mapped) ? mapped : eo;
            case Array array:
                return CopyArray(array, map);
        }

        Type type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (map.TryGetValue(value, out object? already))
        {
            return already;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = list;
            for (int i = 0; i < source.Count; i++)
            {
                list.Add(CopyValue(source[i], map));
            }

            return list;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && value is not Delegate && value is not IEngineEvent)
        {
            // Made with its constructor where it has one, so fields kept out of the copy start as new.
            object copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            FieldInfo[] plan = RecordPlans.GetOrAdd(type, BuildRecordPlan);
            for (int i = 0; i < plan.Length; i++)
            {
                FieldInfo f = plan[i];
                object? v = f.GetValue(value);
                f.SetValue(copy, v is IEngineEvent ? Activator.CreateInstance(v.GetType()) : CopyValue(v, map));
            }

            return copy;
        }

        return value;
    }

    private static Array CopyArray(Array source, Dictionary<object, object> map)
    {
        Type element = source.GetType().GetElementType()!;
        var copy = Array.CreateInstance(element, source.Length);
        if (element.IsValueType || element == typeof(string))
        {
            Array.Copy(source, copy, source.Length);
            return copy;
        }

        map[source] = copy;
        for (int i = 0; i < source.Length; i++)
        {
            copy.SetValue(CopyValue(source.GetValue(i), map), i);
        }

        return copy;
    }

    private static FieldInfo[] BuildComponentPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool serialized = (f.IsPublic && !f.IsDefined(typeof(NotCopiedAttribute), false) && !f.IsDefined(typeof(NonSerializedAttribute), false))
                    || f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (!serialized || f.IsInitOnly || f.IsLiteral)
                {
                    continue;
                }

                if (typeof(IEngineEvent).IsAssignableFrom(f.FieldType) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        return fields.ToArray();
    }

    private static FieldInfo[] BuildRecordPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    }
}
