/*
 * Uses reflection to find which per-frame callbacks a component type overrides, and keeps the
 * answer per type in a shared cache that For reads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public readonly bool hasUpdate;
    public readonly bool hasLateUpdate;
    public readonly bool hasFixedUpdate;
    public readonly bool hasOnGui;

    private BehaviourTypeInfo(Type type)
    {
        hasUpdate = Overrides(type, "Update");
        hasLateUpdate = Overrides(type, "LateUpdate");
        hasFixedUpdate = Overrides(type, "FixedUpdate");
        hasOnGui = Overrides(type, "OnGui");
    }

    /// <summary>
    /// Racing threads may each build an info for the same type, but all of them get the one that
    /// was stored.
    /// </summary>
    public static BehaviourTypeInfo For(Type type) => Cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup yields the most derived match, so with B : A : Behaviour and Update
        // overridden only in A, B counts too: the declaring type is A.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
