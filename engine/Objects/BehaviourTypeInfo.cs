/*
 * Answers which engine hooks a class derived from Behaviour really overrides. Of looks the type up
 * in a shared concurrent cache and, on a miss, Build runs Overrides for the hook names by
 * reflection. Later look-ups of the type read the stored flags, with no reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvel.Engine.Objects;

/// <summary>Which hooks a behaviour class overrides, found once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasStart { get; private init; }

    public bool HasFixedUpdate { get; private init; }

    public bool HasUpdate { get; private init; }

    public bool HasLateUpdate { get; private init; }

    public bool HasTriggerHooks { get; private init; }

    public bool HasCollisionEnter { get; private init; }

    public bool HasAnimatorIK { get; private init; }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourTypeInfo Build(Type type) => new()
    {
        HasStart = Overrides(type, "Start"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasTriggerHooks = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"),
        HasCollisionEnter = Overrides(type, "OnCollisionEnter"),
        HasAnimatorIK = Overrides(type, "OnAnimatorIK"),
    };

    /// <summary>
    /// Walks from the type up to Behaviour, so a hook overridden in an intermediate base class
    /// counts for its subclasses too. The base definition must belong to Behaviour: a "Start" that
    /// hides the hook with new, or has other parameters, is its own base definition and does not
    /// count.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
