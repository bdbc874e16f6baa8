/*
 * Turns reflection over a type's fields into compiled delegates and caches them in two
 * dictionaries, one for components and one for other values. Cloner first makes the components
 * with create and notes them in the CopyMap, and only then runs copyFields, so a reference to a
 * component later in the hierarchy already finds its copy. Field code calls CopyValue for
 * references that may hold more than scene objects; it picks a plan by run-time type, and the
 * plans for lists, arrays and records call back into it for their contents.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvel.Engine.Events;

namespace Korvel.Engine.Objects;

/// <summary>
/// The copy code of each type, compiled once on its first copy: a component's constructor and the
/// assignments of its copied fields, and how a value of each run-time type is copied. Value-type
/// fields are assigned directly, so a copy neither boxes nor goes through reflection per field.
/// </summary>
internal static class CopyPlans
{
    /// <summary>
    /// DeclaredOnly goes with the loops over BaseType: reflection on a derived type does not return
    /// the private fields of its bases, so each level is asked for its own fields.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ComponentPlan> Components = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CopyMap, object>> Values = new();
    private static readonly Func<Type, ComponentPlan> BuildComponentPlanFunc = BuildComponentPlan;
    private static readonly Func<Type, Func<object, CopyMap, object>> BuildValuePlanFunc = BuildValuePlan;
    private static readonly MethodInfo CopyValueMethod = typeof(CopyPlans).GetMethod(nameof(CopyValue))!;
    private static readonly MethodInfo CopyRecordFieldMethod = typeof(CopyPlans).GetMethod(nameof(CopyRecordField), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyObjectMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.CopyOf))!;
    private static readonly MethodInfo RememberMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.RememberValue))!;
    private static readonly MethodInfo SetFieldMethod = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!;

    /// <summary>How a component of one type is made and filled from its original.</summary>
    public sealed record ComponentPlan(Func<Component> create, Action<Component, Component, CopyMap> copyFields);

    public static ComponentPlan For(Type componentType) => Components.GetOrAdd(componentType, BuildComponentPlanFunc);

    /// <summary>
    /// A value as the copy holds it: objects of the copied hierarchy are their copies, lists, arrays
    /// and [Serializable] records are copied (each once per copy), anything else is the value itself.
    /// </summary>
    public static object? CopyValue(object? value, CopyMap map)
    {
        if (value is null)
        {
            return null;
        }

        // The run-time type decides, not the declared one: a field declared as object that holds a
        // List<int> is copied as a list.
        return Values.GetOrAdd(value.GetType(), BuildValuePlanFunc)(value, map);
    }

    /// <summary>
    /// Records differ from components here: a non-null event in a record is replaced by a new
    /// instance of its class, which needs a public parameterless constructor, while a null one
    /// stays null through CopyValue.
    /// </summary>
    private static object? CopyRecordField(object? value, CopyMap map) =>
        value is IEngineEvent ? Activator.CreateInstance(value.GetType()) : CopyValue(value, map);

    private static ComponentPlan BuildComponentPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        // Stops below Behaviour and Component, so their own state stays out of the plan; Cloner
        // sets the owning object and the enabled state itself.
        for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(InstanceFields))
            {
                // Public fields are copied unless marked, others only with SerializeField, which
                // also wins over NotCopied when a field has both. The backing field of an
                // auto-property is private, so it stays out unless the attribute is put on it with
                // a field: target.
                bool serialized = (f.IsPublic && !f.IsDefined(typeof(NotCopiedAttribute), false) && !f.IsDefined(typeof(NonSerializedAttribute), false))
                    || f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (!serialized || f.IsInitOnly || f.IsLiteral)
                {
                    continue;
                }

                // Skipping the assignment leaves the copy with whatever its own constructor put in
                // the field.
                if (typeof(IEngineEvent).IsAssignableFrom(f.FieldType) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(CopyMap), "map");
        var typedSrc = Expression.Variable(type, "from");
        var typedDst = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        foreach (FieldInfo f in fields)
        {
            // For example, a public int hp compiles to to.hp = from.hp, and a public Transform
            // target to to.target = (Transform)map.CopyOf(from.target).
            body.Add(Expression.Assign(Expression.Field(typedDst, f), CopiedField(Expression.Field(typedSrc, f), f.FieldType, map, CopyValueMethod)));
        }

        body.Add(Expression.Empty());
        var copy = Expression.Lambda<Action<Component, Component, CopyMap>>(Expression.Block([typedSrc, typedDst], body), src, dst, map).Compile();
        // The fallback is reached when the type has no parameterless constructor; Activator then
        // throws when create is called, not while the plan is built.
        return new ComponentPlan(Constructor<Component>(type) ?? (() => (Component)Activator.CreateInstance(type, nonPublic: true)!), copy);
    }

    private static Expression CopiedField(Expression read, Type fieldType, ParameterExpression map, MethodInfo copy)
    {
        // A struct is assigned whole, so references inside it are carried over as they are and not
        // redirected to copies.
        if (fieldType.IsValueType || fieldType == typeof(string))
        {
            return read;
        }

        // A field that can only hold scene objects needs no look-up of how its value is copied.
        Expression copied = typeof(EngineObject).IsAssignableFrom(fieldType)
            ? Expression.Call(map, CopyObjectMethod, read)
            : Expression.Call(copy, Expression.Convert(read, typeof(object)), map);
        return Expression.Convert(copied, fieldType);
    }

    private static Func<object, CopyMap, object> BuildValuePlan(Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            return static (value, _) => value;
        }

        // Tested before the Serializable case, so a scene object is never copied as a record: one
        // outside the copied hierarchy comes back from CopyOf as itself and stays shared.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return static (value, map) => map.CopyOf((EngineObject)value)!;
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            MethodInfo array = typeof(CopyPlans).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
            // Binding the generic method to the element type costs reflection once per array type;
            // the cached delegate then runs as ordinary typed code.
            return array.CreateDelegate<Func<object, CopyMap, object>>();
        }

        Func<object, CopyMap, object>? copy = null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            MethodInfo list = typeof(CopyPlans).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type.GetGenericArguments()[0]);
            copy = list.CreateDelegate<Func<object, CopyMap, object>>();
        }
        else if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEngineEvent).IsAssignableFrom(type))
        {
            copy = BuildRecordPlan(type);
        }

        // No copy rule applies, so original and copy share the same instance.
        if (copy is null)
        {
            return static (value, _) => value;
        }

        // A list or record met twice in one copy becomes one copy, which also ends cycles.
        return (value, map) => map.TryGetValue(value, out object? already) ? already : copy(value, map);
    }

    private static object CopyArray<T>(object value, CopyMap map)
    {
        var source = (T[])value;
        var copy = new T[source.Length];
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            Array.Copy(source, copy, source.Length);
            return copy;
        }

        for (int i = 0; i < source.Length; i++)
        {
            copy[i] = (T)CopyValue(source[i], map)!;
        }

        return copy;
    }

    private static object CopyList<T>(object value, CopyMap map)
    {
        var source = (List<T>)value;
        var list = new List<T>(source.Count);
        // Must come before the elements are copied. If item 0 of a List<object> is the list
        // itself, copying that item finds this entry and returns the new list; noted later, the
        // copying would recurse without end.
        map.RememberValue(value, list);
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            list.AddRange(source);
            return list;
        }

        for (int i = 0; i < source.Count; i++)
        {
            list.Add((T)CopyValue(source[i], map)!);
        }

        return list;
    }

    private static Func<object, CopyMap, object> BuildRecordPlan(Type type)
    {
        var value = Expression.Parameter(typeof(object), "value");
        var map = Expression.Parameter(typeof(CopyMap), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");

        // Made with its constructor where it has one, so fields kept out of the copy start as new.
        Func<object> create = Constructor<object>(type) ?? (() => RuntimeHelpers.GetUninitializedObject(type));
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(value, type)),
            Expression.Assign(to, Expression.Convert(Expression.Invoke(Expression.Constant(create)), type)),
            Expression.Call(map, RememberMethod, value, to),
        };
        // Takes private and readonly fields at each level up to object, with no need for
        // SerializeField, unlike the component plan.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(InstanceFields))
            {
                // Fields skipped here keep what the constructor gave them, or their default value
                // when the instance was made without one.
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                // Only the call is compiled in; the plan for the field's value is looked up when a
                // copy runs, so a record type with a field of its own type does not recurse while
                // its plan is built.
                Expression copied = CopiedField(Expression.Field(from, f), f.FieldType, map, CopyRecordFieldMethod);
                // An expression tree cannot assign a readonly field, so that one is set through
                // FieldInfo.SetValue, which takes its value as object and therefore boxes value
                // types.
                body.Add(f.IsInitOnly
                    ? Expression.Call(Expression.Constant(f, typeof(FieldInfo)), SetFieldMethod, to, Expression.Convert(copied, typeof(object)))
                    : Expression.Assign(Expression.Field(to, f), copied));
            }
        }

        body.Add(Expression.Convert(to, typeof(object)));
        return Expression.Lambda<Func<object, CopyMap, object>>(Expression.Block([from, to], body), value, map).Compile();
    }

    private static Func<T>? Constructor<T>(Type type)
    {
        // Non-public constructors count as well. Null tells the caller to use its own way of
        // making the instance.
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is null ? null : Expression.Lambda<Func<T>>(Expression.Convert(Expression.New(ctor), typeof(T))).Compile();
    }
}
